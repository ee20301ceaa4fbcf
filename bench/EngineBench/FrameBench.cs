/*
 * Times one host step while 1,000 entities each carry a component that only increments a counter,
 * so the figure is mostly dispatch. Setup runs ten frames first, which keeps first-frame work out
 * of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace EngineBench;

/// <summary>One headless frame with 1 000 active components that each have a frame callback.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++) new Entity("e" + i).AddComponent<Ticker>();
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.Step(1.0 / 60.0);

    public sealed class Ticker : Component
    {
        public long Frames;

        protected override void OnFrame() => Frames++;
    }
}
