using BenchmarkDotNet.Attributes;

namespace LogBench;

/// <summary>
/// A burst of 200 000 messages until the last one is in the file: time per message, end to end.
/// Our writer appends on its fixed 2.2 s cycle, so its figure includes waiting for the next cycle.
/// </summary>
[MedianColumn]
public class Throughput
{
    private const int Burst = 200_000;
    private OursHarness ours;
    private SerilogHarness serilog;

    [GlobalSetup(Target = nameof(Ours))]
    public void StartOurs() => (ours = new OursHarness()).Start();

    [GlobalSetup(Target = nameof(Serilog))]
    public void StartSerilog() => (serilog = new SerilogHarness()).Start();

    [Benchmark(OperationsPerInvoke = Burst)]
    public void Ours()
    {
        for (int i = 0; i < Burst; i++) ours.Log(Messages.Text);
        ours.Logged += Burst;
        ours.WaitWritten();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Burst)]
    public void Serilog()
    {
        for (int i = 0; i < Burst; i++) serilog.Log(Messages.Text);
        serilog.Logged += Burst;
        serilog.WaitWritten();
    }

    [GlobalCleanup(Target = nameof(Ours))]
    public void StopOurs() => ours.StopAndCount("throughput");

    [GlobalCleanup(Target = nameof(Serilog))]
    public void StopSerilog() => serilog.StopAndCount("throughput");
}
