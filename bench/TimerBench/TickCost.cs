using BenchmarkDotNet.Attributes;
using NFramework;

namespace TimerBench;

/// <summary>
/// Cost of a scheduler tick: an ordinary tick, which looks at the near table only, and the tick on which
/// the far table is scanned (every 301st). The game clock stands still (no host runs), so waiting tasks
/// stay waiting and due tasks run on every tick.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class TickCost
{
    private const int TicksPerScan = 301;
    private const int OrdinaryTicks = TicksPerScan - 1;

    private NTimer timer;
    private long ticks;

    /// <summary>Near tasks that wait (due in 10 s).</summary>
    [Params(100)]
    public int Near;

    /// <summary>Far tasks (due in about 3 h).</summary>
    [Params(0, 100_000)]
    public int Far;

    /// <summary>Near tasks due on every tick, each calling an empty callback.</summary>
    [Params(0, 100)]
    public int Due;

    [GlobalSetup]
    public void Setup()
    {
        timer = new NTimer();
        for (int i = 0; i < Near; i++) timer.AddTask(new BaseTask(10_000, "near", _ => { }, -1, false)).Start();
        for (int i = 0; i < Far; i++) timer.AddTask(new BaseTask(10_000_000, "far", _ => { }, -1, false)).Start();
        for (int i = 0; i < Due; i++) timer.AddTask(new BaseTask(0, "due", _ => { }, -1, false)).Start();
        Tick();
        if (timer.TasksCount() != Near + Far + Due) throw new InvalidOperationException("tasks were not filed");
    }

    // The scan comes on every 301st tick, counted from the scheduler's first.
    [IterationSetup(Target = nameof(Ordinary))]
    public void RightAfterAScan()
    {
        while (ticks % TicksPerScan != 0) Tick();
    }

    [IterationSetup(Target = nameof(Scan))]
    public void RightBeforeAScan()
    {
        while ((ticks + 1) % TicksPerScan != 0) Tick();
    }

    /// <summary>The 300 ticks between two scans, per tick.</summary>
    [Benchmark(OperationsPerInvoke = OrdinaryTicks)]
    public void Ordinary()
    {
        for (int i = 0; i < OrdinaryTicks; i++) Tick();
    }

    /// <summary>The one tick that scans the far table.</summary>
    [Benchmark]
    public void Scan() => Tick();

    private void Tick()
    {
        timer.Update();
        ticks++;
    }
}
