using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorshipBench;

/// <summary>
/// One headless frame of the game with the bag open on 50 and on 10 000 entries: standing still, and while the list
/// scrolls by the wheel (a quarter notch a frame, about 1800 canvas units a second, so a row leaves and
/// another is filled every few frames), turning at either end.
/// </summary>
[MemoryDiagnoser]
public class BagScrollBench
{
    private const float NotchesPerFrame = 0.25f;

    private LongBag bag;
    private HeadlessHost host;
    private float direction = -1;

    /// <summary>Entries of the bag, rows of the list.</summary>
    [Params(50, 10_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        bag = new LongBag(() => new HeadlessHost(), Rows);
        host = (HeadlessHost)bag.Host;
        host.MovePointer(UiDriver.ScreenPoint(bag.List));
        host.RunFrames(10);
        // The wheel must reach the list, or the scrolling frame would measure a still one.
        for (int i = 0; i < 10; i++) ScrollingFrame();
        if (bag.List.ScrollPosition <= 0) throw new InvalidOperationException("the wheel does not scroll the bag");
    }

    [GlobalCleanup]
    public void Cleanup() => bag.Dispose();

    [Benchmark]
    public void StillFrame() => host.Step(1.0 / 60.0);

    [Benchmark]
    public void ScrollingFrame()
    {
        var list = bag.List;
        if (list.ScrollPosition >= list.MaxScroll) direction = 1;
        else if (list.ScrollPosition <= 0) direction = -1;
        host.ScrollWheel(direction * NotchesPerFrame);
        host.Step(1.0 / 60.0);
    }
}
