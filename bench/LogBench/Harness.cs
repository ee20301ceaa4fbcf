using Engine;
using NFramework;
using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace LogBench;

/// <summary>The same text for both loggers, so both write the same messages.</summary>
internal static class Messages
{
    public const string Text = "膜拜成功！财运值+13! tongban=10000 caifuzhi=2036";

    public static string NewFolder(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), "logbench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Appends a line to the report file the launcher named (and to the console).</summary>
    public static void Report(string line)
    {
        Console.WriteLine("// " + line);
        // The path travels in an environment variable because BenchmarkDotNet runs benchmarks in
        // child processes, which inherit it. Without it the line goes to the console only.
        string file = Environment.GetEnvironmentVariable("LOGBENCH_REPORT");
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + Environment.NewLine);
    }

    /// <summary>
    /// Polls about once a millisecond and throws after 60 seconds. The condition is tested first,
    /// so one that already holds returns without sleeping.
    /// </summary>
    public static void WaitFor(Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("timed out waiting until " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Fails the run unless the files hold the message as often as it was logged.</summary>
    public static void CheckInFiles(string[] files, string needle, long logged, string who)
    {
        long found = CountOccurrences(files, needle);
        if (found != logged) throw new InvalidOperationException($"{who}: {logged} logged, {found} in the files");
    }

    public static long CountOccurrences(IEnumerable<string> files, string needle)
    {
        long count = 0;
        foreach (var file in files)
        {
            // Shared: a logger may still hold the file open for writing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            string text = new StreamReader(stream).ReadToEnd();
            for (int at = text.IndexOf(needle, StringComparison.Ordinal); at >= 0; at = text.IndexOf(needle, at + needle.Length, StringComparison.Ordinal))
                count++;
        }
        return count;
    }
}

/// <summary>Our log writer running on a headless host, its data folder in a temporary folder.</summary>
internal sealed class OursHarness
{
    private readonly string data = Messages.NewFolder("ours");
    private HeadlessHost host;

    public long Logged;

    public void Start()
    {
        AppInfo.SetDataFolder(data);
        host = new HeadlessHost();
        LogerWriter.Init("bench");
        // Once before timing: a message logged reaches the file.
        Log(Messages.Text);
        Logged++;
        WaitWritten();
        Messages.CheckInFiles(Files(), "内容:" + Messages.Text + "\n", Logged, "ours");
    }

    private string[] Files() => Directory.GetFiles(Path.Combine(data, "bench", "Log"));

    public void Log(string text) => EngineLog.Info(text);

    /// <summary>
    /// Logged must be raised before this call, as it is the target. The test is &gt;= because the
    /// count may step past the target between two polls.
    /// </summary>
    public void WaitWritten() => Messages.WaitFor(() => LogerWriter.EntriesWritten >= Logged, "our writer has written everything");

    public void StopAndCount(string bench)
    {
        var writer = LogerWriter.Instance;
        writer.Entity.Destroy();
        host.Step(1.0 / 60);
        host.Dispose();
        var files = Files();
        long found = Messages.CountOccurrences(files, "内容:" + Messages.Text + "\n");
        double seconds = (double)LogerWriter.WriteTicks / System.Diagnostics.Stopwatch.Frequency;
        Messages.Report($"{bench} ours: logged {Logged}, in {files.Length} files {found}, lost {Logged - found}; " +
                        $"writer busy {seconds:F3} s for {LogerWriter.EntriesWritten} entries = {LogerWriter.EntriesWritten / seconds:N0} entries/s");
        Directory.Delete(data, true);
    }
}

/// <summary>Serilog writing the same messages to rolling files through its asynchronous sink.</summary>
internal sealed class SerilogHarness
{
    private sealed class CountingSink : ILogEventSink
    {
        public long Count;

        /// <summary>
        /// Runs on the asynchronous sink's worker while the benchmark thread polls the count, hence
        /// the interlocked access on both sides.
        /// </summary>
        public void Emit(LogEvent logEvent) => Interlocked.Increment(ref Count);
    }

    private readonly string folder = Messages.NewFolder("serilog");
    private readonly CountingSink counted = new();
    private Logger logger;

    public long Logged;

    public void Start()
    {
        // Like our writer: rolls past 5 MiB and keeps every file; the buffer never drops, it blocks.
        logger = new LoggerConfiguration()
            .WriteTo.Async(a =>
            {
                a.File(Path.Combine(folder, "log.txt"),
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Message:lj}{NewLine}{Exception}",
                    fileSizeLimitBytes: 5 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: null);
                // Emitted after the file sink on the same worker: counts what has reached the file.
                a.Sink(counted);
            }, bufferSize: 1_000_000, blockWhenFull: true)
            .CreateLogger();
        Log(Messages.Text);
        Logged++;
        WaitWritten();
        Messages.CheckInFiles(Directory.GetFiles(folder), "] " + Messages.Text + "\n", Logged, "Serilog");
    }

    public void Log(string text) => logger.Information(text);

    public void WaitWritten() => Messages.WaitFor(() => Interlocked.Read(ref counted.Count) >= Logged, "Serilog has written everything");

    public void StopAndCount(string bench)
    {
        // Disposing flushes the buffered messages and closes the files, so it must come before
        // counting.
        logger.Dispose();
        var files = Directory.GetFiles(folder);
        // The leading "] " comes from the output template in Start, so the two must change
        // together.
        long found = Messages.CountOccurrences(files, "] " + Messages.Text + "\n");
        Messages.Report($"{bench} serilog: logged {Logged}, in {files.Length} files {found}, lost {Logged - found}");
        Directory.Delete(folder, true);
    }
}
