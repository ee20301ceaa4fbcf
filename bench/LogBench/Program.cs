using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using LogBench;

// Fixed invocation counts keep each iteration to a known number of messages, so the files stay
// small enough to count and no queue grows without bound between iterations.
var callerJob = Job.Default.WithInvocationCount(100).WithUnrollFactor(1)
    .WithWarmupCount(3).WithIterationCount(20).WithLaunchCount(1).WithId("caller");
var burstJob = Job.Default.WithInvocationCount(1).WithUnrollFactor(1)
    .WithWarmupCount(2).WithIterationCount(8).WithLaunchCount(1).WithId("burst");

string report = Path.GetFullPath(Path.Combine("BenchmarkDotNet.Artifacts", "loss-check.txt"));
Directory.CreateDirectory(Path.GetDirectoryName(report));
File.WriteAllText(report, "");
Environment.SetEnvironmentVariable("LOGBENCH_REPORT", report);

BenchmarkRunner.Run<CallerCost>(DefaultConfig.Instance.AddJob(callerJob));
BenchmarkRunner.Run<Throughput>(DefaultConfig.Instance.AddJob(burstJob));

Console.WriteLine();
Console.WriteLine("Loss check (" + report + "):");
Console.Write(File.ReadAllText(report));
