/*
 * Runs the log writer against real files in a temporary data folder and reads back what it wrote.
 * Apart from the size check, each test opens a WriterRun, which starts the writer before the test
 * logs through EngineLog and stops it on disposal. Entries are queued and reach the disk later, so
 * the tests poll with WaitUntil or stop the writer before they judge the text. LogPath,
 * EntriesWritten and OpenForAppend are static, so they are shared by all the runs in the process.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using NFramework;

namespace Framework.Tests;

/// <summary>
/// Tests in one xUnit collection run one after another, which keeps two runs from fighting over the
/// static writer and data folder. Other collections may still log at the same time.
/// </summary>
[Collection(EngineHostCollection.Name)]
public class LogerWriterTests
{
    /// <summary>
    /// A fresh GUID lets a test find its own entries among those logged by tests running beside it.
    /// In "N" format it is 32 hex digits, so it can go into a regex unescaped.
    /// </summary>
    private static string Marker() => Guid.NewGuid().ToString("N");

    [Fact]
    public void EntryReachesTheFileInItsFormat()
    {
        string early = Marker();
        EngineLog.Info(early); // before Init: not recorded
        using var run = new WriterRun();
        Assert.StartsWith(Path.Combine(AppInfo.PersistentDataPath, "FilesRoot"), run.Writer.DataPath);
        LogerWriter.Init("FilesRoot"); // a second start is refused, so nothing is written twice

        string info = Marker(), error = Marker(), german = Marker();
        EngineLog.Info(info);
        // The current culture belongs to a thread, so changing it on a separate one leaves the
        // test's own culture alone.
        var other = new Thread(() =>
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            EngineLog.Warning(german);
        });
        other.Start();
        // Joining before the error is logged makes the error the last entry, so once it shows up
        // in the file the other two should be there as well.
        other.Join();
        EngineLog.Error(error);
        WriterRun.WaitUntil(() => run.AllText().Contains(error), "the entries are in the file");

        string file = Assert.Single(run.Files());
        Assert.Equal(LogerWriter.LogPath, file);
        Assert.Matches(@"^\d{4}_\d{2}_\d{2} \d{2}_\d{2}_\d{2}\.txt$", Path.GetFileName(file));
        string text = run.AllText();
        Assert.DoesNotContain(early, text);

        var infoEntry = Regex.Match(text, "时间：(.+?)   #    类型：Log\n内容:" + info + "\n\n");
        Assert.True(infoEntry.Success, text);
        Assert.True(DateTime.TryParse(infoEntry.Groups[1].Value, CultureInfo.CurrentCulture, out var when));
        Assert.InRange(when, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        // A second active writer would have repeated the entry, so one match also shows that the
        // second Init was refused.
        Assert.Single(Regex.Matches(text, info));
        // The time is in the writing thread's culture.
        Assert.Matches(@"时间：\d{2}\.\d{2}\.\d{4} \d{2}:\d{2}:\d{2}   #    类型：Warning\n内容:" + german + "\n", text);

        // The error carries its stack trace, then the entry's closing line break.
        var errorEntry = Regex.Match(text, "   #    类型：Error\n内容:" + error + "\n(?<trace>(.+\n)+)\n");
        // The trace group takes one or more non-empty lines and then needs an empty one, so an
        // error logged without a trace fails here.
        Assert.True(errorEntry.Success, text);
        Assert.Contains(nameof(EntryReachesTheFileInItsFormat), errorEntry.Groups["trace"].Value);
    }

    /// <summary>
    /// Sizes round up to whole KiB: 1024 bytes give 1 and 1025 give 2. A missing file and a null
    /// path both count as 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(1024, 1)]
    [InlineData(1025, 2)]
    [InlineData(5 * 1024 * 1024, 5120)]       // exactly 5120 KiB: no rotation yet
    [InlineData(5 * 1024 * 1024 + 1, 5121)]   // one byte more: rotation
    public void FileSizeIsKiBRoundedUp(int bytes, int kib)
    {
        using var dir = new TempDir();
        Assert.Equal(kib, LogerWriter.GetFileSize(dir.File("f.txt", bytes)));
        Assert.Equal(0, LogerWriter.GetFileSize(dir["absent.txt"]));
        Assert.Equal(0, LogerWriter.GetFileSize(null));
    }

    [Fact]
    public void FilePastTheLimitStartsANewOne()
    {
        using var run = new WriterRun();
        string first = Marker();
        EngineLog.Info(first);
        WriterRun.WaitUntil(() => run.AllText().Contains(first), "the first entry is written");
        string old = LogerWriter.LogPath;
        // Stretching the file to 5242881 bytes, or 5121 KiB, passes the limit without logging
        // megabytes. Sharing read and write lets the writer use the file meanwhile.
        using (var grow = new FileStream(old, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            grow.SetLength(5 * 1024 * 1024 + 1);

        WriterRun.WaitUntil(() => LogerWriter.LogPath != old, "the size check names a new file");
        string later = Marker();
        EngineLog.Info(later);
        // LogPath can name the new file before anything has created it, so existence is checked
        // before reading.
        WriterRun.WaitUntil(() => File.Exists(LogerWriter.LogPath) && WriterRun.ReadShared(LogerWriter.LogPath).Contains(later),
            "the next entry is in the new file");

        Assert.DoesNotContain(later, WriterRun.ReadShared(old));
        Assert.Equal(2, run.Files().Length);
        // Names are fixed-width timestamps, so ordinal order is time order. AllText relies on this
        // to join files oldest first.
        Assert.True(string.CompareOrdinal(Path.GetFileName(LogerWriter.LogPath), Path.GetFileName(old)) > 0);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void FolderPastOneHundredEntriesIsEmptiedAtStart(int entries, bool emptied)
    {
        // The callback runs before Init, so the folder is already full when the writer starts and
        // checks it.
        using var run = new WriterRun(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "old-dir", "inner"));
            // The loop starts at 1 because old-dir is already one entry: for 101 it adds 100
            // files. The nested folder shows that emptying also removes directories that are not
            // empty.
            for (int i = 1; i < entries; i++) File.WriteAllText(Path.Combine(folder, $"2020_01_01 00_00_{i:D3}.txt"), "old");
        });
        // Only what was there before counts: the writer's own file may already hold an entry that a test
        // running beside this one logged.
        int left = Directory.GetFileSystemEntries(run.LogFolder).Select(Path.GetFileName).Count(n => n == "old-dir" || n.StartsWith("2020_01_01", StringComparison.Ordinal));
        Assert.Equal(emptied ? 0 : entries, left);
    }

    [Fact]
    public void StopWritesWhatIsStillQueued()
    {
        string marker = Marker();
        string text;
        using (var run = new WriterRun())
        {
            for (int i = 0; i < 500; i++) EngineLog.Info(marker + " " + i);
            run.Stop(); // long before the first regular write
            Assert.False(run.Writer.IsRunning);
            // The text is read inside the using block because disposal deletes the folder. The
            // Stop made by Dispose then returns at once.
            text = run.AllText();
            string after = Marker();
            EngineLog.Info(after); // the writer is gone: not recorded
            Assert.DoesNotContain(after, run.AllText());
        }
        // The line break after the digits makes the match take the whole number, and comparing
        // with 0 to 499 in sequence catches loss, repeats and reordering.
        var seen = Regex.Matches(text, marker + " (\\d+)\n").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(Enumerable.Range(0, 500), seen);
    }

    [Fact]
    public void NothingThatReachedTheQueueIsLostWhenStoppingUnderLoad()
    {
        const int producers = 3;
        string marker = Marker();
        var logged = new int[producers];
        var stopStarted = new int[producers];
        using var run = new WriterRun();
        using var go = new CancellationTokenSource();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            int seq = 0;
            while (!go.IsCancellationRequested)
            {
                for (int k = 0; k < 20; k++) EngineLog.Info($"{marker} {p} {seq++}");
                // The count is published only after its 20 entries have been logged, so a reader
                // sees a number that is never ahead of the log calls.
                Volatile.Write(ref logged[p], seq);
                Thread.Sleep(1);
            }
        })).ToArray();
        foreach (var t in threads) t.Start();

        // Let several regular writes and a size check happen, then stop while entries keep coming.
        WriterRun.WaitUntil(() => LogerWriter.EntriesWritten > 0 && run.AllText().Contains(marker), "a regular write happened");
        Thread.Sleep(1500);
        // Taken before Stop, these counts are the least that must be written. With 400 here, 413
        // written entries pass and 399 fail.
        for (int p = 0; p < producers; p++) stopStarted[p] = Volatile.Read(ref logged[p]);
        run.Stop();
        // Producers are cancelled only after Stop returns, so they keep logging during the
        // teardown. Entries that come too late may be missing, but only from the end of a
        // sequence.
        go.Cancel();
        foreach (var t in threads) t.Join();

        string text = run.AllText();
        // This text opens the note left by a failed append, so its absence means no batch was
        // dropped that way.
        Assert.DoesNotContain("异常：", text);
        var byProducer = Regex.Matches(text, marker + " (\\d) (\\d+)\n")
            .GroupBy(m => int.Parse(m.Groups[1].Value), m => int.Parse(m.Groups[2].Value))
            .ToDictionary(g => g.Key, g => g.ToArray());
        for (int p = 0; p < producers; p++)
        {
            var seqs = byProducer[p];
            // In order, no gaps, no repeats, and at least everything logged before the stop began.
            Assert.Equal(Enumerable.Range(0, seqs.Length), seqs);
            Assert.True(seqs.Length >= stopStarted[p], $"producer {p}: {seqs.Length} written, {stopStarted[p]} logged before stop");
        }
    }

    [Fact]
    public void FailedAppendLeavesANoteInsteadOfTheBatch()
    {
        var saved = LogerWriter.OpenForAppend;
        using var run = new WriterRun();
        string first = Marker();
        EngineLog.Info(first);
        WriterRun.WaitUntil(() => run.AllText().Contains(first), "the first entry is written");

        int failures = 0;
        // Only the first open throws. The next one goes to the saved delegate, so the failure note
        // itself can be written.
        LogerWriter.OpenForAppend = path =>
            Interlocked.Increment(ref failures) == 1 ? throw new IOException("disk full") : saved(path);
        try
        {
            string lost = Marker();
            EngineLog.Info(lost);
            WriterRun.WaitUntil(() => run.AllText().Contains("异常：disk full"), "the failure note is written");
            string next = Marker();
            EngineLog.Info(next);
            WriterRun.WaitUntil(() => run.AllText().Contains(next), "the next batch is written");

            string text = run.AllText();
            // The batch whose append failed is dropped, not retried: its entry stays absent even
            // after a later batch has been written.
            Assert.DoesNotContain(lost, text);
            string rule = new('-', 53);
            Assert.Matches(rule + "\n异常：disk full\n时间：\\d{4}-\\d{2}-\\d{2} \\d{2}:\\d{2}:\\d{2}\n" + rule + "\n\n", text);
        }
        finally
        {
            // The delegate is static and would outlive this test. It is restored before the run is
            // disposed, so the final stop uses the normal one.
            LogerWriter.OpenForAppend = saved;
        }
    }
}
