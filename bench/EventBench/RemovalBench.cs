using BenchmarkDotNet.Attributes;
using Engine;
using NFramework;

namespace EventBench;

/// <summary>
/// Removing every listener of an event one by one, as list items do when a long list closes: each
/// listener an instance method of its own object, removed in the order added. Each invocation empties
/// enough events of <see cref="Listeners"/> listeners to remove 500 000; the figure is per listener removed.
/// </summary>
[MemoryDiagnoser]
public class RemovalBench
{
    private const string Event = "BenchRemoval";
    private const int RemovalsPerInvoke = 500_000;

    private sealed class Listener
    {
        public int Calls;

        public void OnEvent(int _) => Calls++;
    }

    private HeadlessHost host;
    private EventController[] controllers;
    private Action<int>[] handlers;

    [Params(100, 1_000, 10_000)]
    public int Listeners;

    private int Events => RemovalsPerInvoke / Listeners;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var listeners = Enumerable.Range(0, Listeners).Select(_ => new Listener()).ToArray();
        handlers = listeners.Select(l => (Action<int>)l.OnEvent).ToArray();
        // Once before timing: every listener hears the event, and after the removals none is left.
        var c = Subscribed();
        c.TriggerEvent(Event, 1);
        host.Step(0.016);
        if (listeners.Any(l => l.Calls != 1)) throw new InvalidOperationException("a listener was not subscribed");
        RemoveAll(c);
        if (c.ContainsEvent(Event)) throw new InvalidOperationException("listeners are left after the removals");
    }

    [IterationSetup]
    public void Subscribe() => controllers = Enumerable.Range(0, Events).Select(_ => Subscribed()).ToArray();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = RemovalsPerInvoke)]
    public void RemoveAllListeners()
    {
        foreach (var c in controllers) RemoveAll(c);
    }

    private EventController Subscribed()
    {
        var c = new EventController();
        foreach (var h in handlers) c.AddEventListener(Event, h);
        return c;
    }

    private void RemoveAll(EventController c)
    {
        foreach (var h in handlers) c.RemoveEventListener(Event, h);
    }
}
