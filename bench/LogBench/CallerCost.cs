using BenchmarkDotNet.Attributes;

namespace LogBench;

/// <summary>
/// What one log call costs the calling thread while the file writer runs. Each iteration logs
/// 100 × 1000 messages; between iterations everything is written out, so queues never pile up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CallerCost
{
    private const int Batch = 1000;
    private OursHarness ours;
    private SerilogHarness serilog;

    [GlobalSetup(Target = nameof(Ours))]
    public void StartOurs() => (ours = new OursHarness()).Start();

    [GlobalSetup(Target = nameof(Serilog))]
    public void StartSerilog() => (serilog = new SerilogHarness()).Start();

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Ours()
    {
        for (int i = 0; i < Batch; i++) ours.Log(Messages.Text);
        ours.Logged += Batch;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void Serilog()
    {
        for (int i = 0; i < Batch; i++) serilog.Log(Messages.Text);
        serilog.Logged += Batch;
    }

    [IterationCleanup(Target = nameof(Ours))]
    public void DrainOurs() => ours.WaitWritten();

    [IterationCleanup(Target = nameof(Serilog))]
    public void DrainSerilog() => serilog.WaitWritten();

    [GlobalCleanup(Target = nameof(Ours))]
    public void StopOurs() => ours.StopAndCount("caller cost");

    [GlobalCleanup(Target = nameof(Serilog))]
    public void StopSerilog() => serilog.StopAndCount("caller cost");
}
