/*
 * Tests the log writer under failure by logging through `EngineLog` and reading back the files it
 * leaves. Most tests open a `WriterRun`, log entries tagged with a unique marker, then either wait
 * for text to appear or call `Stop` and inspect the result. `StuckWriter` swaps the static
 * `LogerWriter.OpenForAppend` to hold the writer thread inside a write. The crash and exit cases
 * need a process that really ends, so they run a child program and read its folder afterwards.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using NFramework;
using TestSupport;

namespace Framework.Tests;

/// <summary>
/// What the log writer keeps when things go wrong: a crash or an exit right after logging, an error that
/// must not wait for the cycle, a flood, a writer thread stuck in a write.
/// </summary>
[Collection(EngineHostCollection.Name)]
public class LogerWriterHoldTests
{
    /// <summary>
    /// A fresh marker for each use means that a match in the files can come only from the entry
    /// that carried it.
    /// </summary>
    private static string Marker() => Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("crash")]
    [InlineData("exit")]
    public void AProcessThatCrashesOrExitsRightAfterLoggingLosesNoEntry(string ending)
    {
        using var data = new TempDir();
        var (code, output) = ProcessRun.Run("dotnet", [ChildProgram.Path("LogChild"), data.Path, ending, "3000"], data.Path, TimeSpan.FromMinutes(1), "the log child");
        // Both endings return a non-zero code, so zero would mean the child never reached the
        // ending under test.
        Assert.NotEqual(0, code);

        string folder = Path.Combine(data.Path, "FilesRoot", "Log");
        // Files are joined in ordinal name order, and the sequence check below relies on that
        // order matching the order of writing.
        string text = string.Concat(Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(File.ReadAllText));
        var seen = Regex.Matches(text, "内容:entry (\\d+)\n").Select(m => int.Parse(m.Groups[1].Value));
        // Comparing the full sequence catches entries that are lost, repeated or out of order,
        // which a count alone would not.
        Assert.Equal(Enumerable.Range(0, 3000), seen);
        if (ending == "crash")
            Assert.Contains("类型：Exception\n内容:System.InvalidOperationException: the child gives up\n", text);
        Assert.DoesNotContain("LogerWriter:", output);
    }

    [Fact]
    public void AnErrorEntryIsWrittenAtOnceNotAtTheEndOfTheCycle()
    {
        using var run = new WriterRun();
        // Let the cycle's first write pass, so the next regular one is a full 2.2 s away.
        string first = Marker();
        EngineLog.Info(first);
        WriterRun.WaitUntil(() => run.AllText().Contains(first), "the first entry is written");

        string before = Marker(), error = Marker();
        EngineLog.Info(before);
        var clock = Stopwatch.StartNew();
        EngineLog.Error(error);
        // The 1.5 s limit is shorter than the 2.2 s cycle, so a regular write can't be what makes
        // this pass.
        WriterRun.WaitUntil(() => run.AllText().Contains(error), "the error is written", seconds: 1.5);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5));
        // What was queued before the error goes with it.
        Assert.Contains(before, run.AllText());
    }

    [Fact]
    public void UnderAFloodNoFileGrowsPastTheRotationSize()
    {
        string marker = Marker();
        string filler = new('x', 150);
        using var run = new WriterRun();
        // The filler alone comes to 60,000 × 150 = 9,000,000 bytes, well over one file's
        // 5,242,880, so at least one rotation must happen.
        for (int i = 0; i < 60_000; i++) EngineLog.Info($"{marker} {i} {filler}");
        run.Stop();

        var files = run.Files();
        Assert.True(files.Length >= 2, "the flood was split over several files");
        // The last entry may cross the line: one entry more than 5120 KiB at most.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 5120 * 1024 + 1024));
        var seen = Regex.Matches(run.AllText(), marker + " (\\d+) ").Select(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(Enumerable.Range(0, 60_000), seen);
    }

    /// <summary>Makes appends on the writer thread wait until released; appends elsewhere go through.</summary>
    private sealed class StuckWriter : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the real opener
        /// before it is replaced.
        /// </summary>
        private readonly Func<string, FileStream> saved = LogerWriter.OpenForAppend;
        public readonly ManualResetEventSlim Release = new(false);
        public readonly ManualResetEventSlim Stuck = new(false);

        public StuckWriter()
        {
            LogerWriter.OpenForAppend = path =>
            {
                // Only the writer thread is held. An append made from another thread, such as the
                // one calling `Stop`, still goes through.
                if (Thread.CurrentThread.Name == "LogerWriter")
                {
                    // Signalled before blocking, so a test that waits on `Stuck` knows the writer
                    // has taken its batch and is now held.
                    Stuck.Set();
                    Release.Wait();
                }
                return saved(path);
            };
        }

        public void Dispose()
        {
            // Released first, so a writer still waiting can go on and is not left blocked after
            // the test.
            Release.Set();
            LogerWriter.OpenForAppend = saved;
        }
    }

    [Fact]
    public void StoppingWaitsForAStuckWriterAtMostTwoSecondsThenWritesWhatIsLeft()
    {
        using var run = new WriterRun();
        // Declared after the run, so it is disposed before it and the writer is free again by the
        // time the run is cleaned up.
        using var stuck = new StuckWriter();
        string held = Marker(), left = Marker();
        // An error is used because it is written at once, which brings the writer into the blocked
        // append without waiting for a cycle.
        EngineLog.Error(held);
        Assert.True(stuck.Stuck.Wait(TimeSpan.FromSeconds(10)), "the writer took the error");
        EngineLog.Info(left);

        var clock = Stopwatch.StartNew();
        run.Stop();
        // The lower bound shows that `Stop` did wait for the stuck thread, with 0.1 s of slack for
        // timing. The upper one shows that it gave up.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1.9), TimeSpan.FromSeconds(4));
        Assert.Contains(left, run.AllText());

        // Once its write ends, the stuck thread's batch arrives too.
        stuck.Release.Set();
        WriterRun.WaitUntil(() => run.AllText().Contains(held), "the held batch is written");
    }

    [Fact]
    public void PastItsBoundTheQueueCountsEntriesAndWritesTheCountAsOneLine()
    {
        string marker = Marker();
        using var run = new WriterRun();
        using (var stuck = new StuckWriter())
        {
            EngineLog.Error(marker + " first");
            Assert.True(stuck.Stuck.Wait(TimeSpan.FromSeconds(10)), "the writer took the error");
            // The first entry has already left the queue, so the full bound is free. Of these
            // entries exactly 500 find no room.
            for (int i = 0; i < LogerWriter.QueueBound + 500; i++) EngineLog.Info($"{marker} {i}");
            Assert.Equal(LogerWriter.QueueBound, LogerWriter.QueuedCount);
        }
        // The inner block has ended, so the writer is released and can drain the queue during the
        // stop.
        run.Stop();

        string text = run.AllText();
        // The pattern needs digits right after the marker, so the entry ending in "first" isn't
        // counted here.
        Assert.Equal(LogerWriter.QueueBound, Regex.Matches(text, marker + " \\d+\n").Count);
        Assert.Single(Regex.Matches(text, "内容:LogerWriter: 500 entries were dropped, the log queue was full\n"));
        Assert.Contains(marker + " first", text);
    }
}
