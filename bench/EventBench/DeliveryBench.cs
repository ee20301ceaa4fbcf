using BenchmarkDotNet.Attributes;
using Engine;
using NFramework;

namespace EventBench;

/// <summary>
/// One million one-payload events raised to one listener, then delivered by the next headless frame
/// through the main thread's queue. Figures are per event (trigger plus delivery).
/// </summary>
[MemoryDiagnoser]
public class DeliveryBench
{
    private const int Events = 1_000_000;
    private const string ValueEvent = "BenchValue";

    private HeadlessHost host;
    private Record record;
    private long delivered;

    [GlobalSetup]
    public void Setup()
    {
        // The host first: the dispatcher takes the main thread's context on first use.
        host = new HeadlessHost();
        record = new Record { caifuzhi = "0" };
        EventDispatcher.AddEventListener<int>(ValueEvent, _ => delivered++);
        EventDispatcher.AddEventListener<Record>(EventKey.OnPlayerChange, _ => delivered++);
        host.Step(0);
        // Once before timing: each kind of event reaches its listener.
        EventDispatcher.TriggerEvent(ValueEvent, 1);
        EventDispatcher.TriggerEvent(EventKey.OnPlayerChange, record);
        host.Step(0.016);
        if (delivered != 2) throw new InvalidOperationException($"Delivered {delivered} of 2 events before timing.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Events)]
    public long ValuePayload()
    {
        long before = delivered;
        for (int i = 0; i < Events; i++) EventDispatcher.TriggerEvent(ValueEvent, i);
        host.Step(0.016);
        return Check(before);
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public long RecordPayload()
    {
        long before = delivered;
        for (int i = 0; i < Events; i++) EventDispatcher.TriggerEvent(EventKey.OnPlayerChange, record);
        host.Step(0.016);
        return Check(before);
    }

    // A run that lost or doubled deliveries must not report a figure.
    private long Check(long before)
    {
        long n = delivered - before;
        if (n != Events) throw new InvalidOperationException($"Delivered {n} of {Events} events.");
        return n;
    }
}
