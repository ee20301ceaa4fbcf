using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace NFramework;

/// <summary>
/// Records every engine log entry in a text file under the data folder. Callers only build the
/// entry and queue it under a short lock; a writer thread appends the queue to the file every
/// 11 rounds of 200 ms, starts a new file past 5120 KiB and trims the folder past 100 entries.
/// An error, exception or assert entry, and a burst (<see cref="BurstEntries"/> queued), make the writer
/// write at once, and a burst is written while it lasts, its end within <see cref="DrainPauseMilliseconds"/>; an
/// unhandled exception and the end of the process write the queue on their own thread, so a crash
/// keeps the lines that explain it. The queue is bounded: past <see cref="QueueBound"/> entries wait,
/// new ones are counted and the count is written as one line.
/// Started by <see cref="Init"/>; stopped, with everything queued written, when its entity is destroyed.
/// </summary>
public class LogerWriter : StageSingleton<LogerWriter>
{
    private const int RoundMilliseconds = 200;
    private const int WriteRound = 11;
    private const int SizeCheckRound = 5;
    private const int RotateKiB = 5121;
    private const long RotateBytes = (RotateKiB - 1) * 1024L;
    private const int StopWaitMilliseconds = 2000;

    /// <summary>Most entries waiting for the writer; more are dropped and counted.</summary>
    internal const int QueueBound = 100_000;

    /// <summary>Entries queued within one cycle that make a burst: written at once rather than at the cycle's end.</summary>
    internal const int BurstEntries = 1024;

    /// <summary>While a burst goes on, the pause between two of its batches.</summary>
    internal const int DrainPauseMilliseconds = 10;

    // A batch this small means the burst is over: the writer goes back to its cycle.
    private const int DrainGoesOn = 64;
    private const int FolderLimit = 100;
    private const string Rule = "-----------------------------------------------------";

    private static readonly object queueLock = new();
    private static readonly UTF8Encoding FileEncoding = new(false);
    private static readonly string[] TypeWords = Enum.GetNames<LogKind>();

    /// <summary>Formatted entries waiting for the writer thread; touched only under the queue lock.</summary>
    private static Queue<string> Logs = new();

    // The writer's side of the double buffer: swapped with Logs under the lock, emptied outside it.
    private static Queue<string> drained = new();

    // Checked under the queue lock, so no entry can slip in after the final write has taken the queue.
    private static bool accepting;

    // Entries refused since the last write because the queue was full; under the queue lock.
    private static long dropped;

    // Held by whoever appends a batch, so the writer thread, a crash and the process's end never
    // write at once (and the double buffer is swapped by one of them at a time).
    private static readonly object writeLock = new();

    // Tests swap this to make an append fail the way a full disk would.
    internal static Func<string, FileStream> OpenForAppend =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 1 << 16);

    private static string logPath;
    private static long entriesWritten;
    private static long writeTicks;

    /// <summary>Name of the log folder inside the data folder.</summary>
    public string LogRoot = "Log";

    private volatile bool threadRunning;
    private string dataPath;
    private Thread writer;
    private LogReceiver receiver;
    private readonly ManualResetEventSlim stopSignal = new(false);
    private readonly AutoResetEvent writeNow = new(false);
    private UnhandledExceptionEventHandler onUnhandled;
    private EventHandler onProcessExit;

    /// <summary>Full path of the current log file; null until the first write of a start.</summary>
    internal static string LogPath
    {
        get => Volatile.Read(ref logPath);
        private set => Volatile.Write(ref logPath, value);
    }

    /// <summary>Entries handed to the file so far in this process.</summary>
    internal static long EntriesWritten => Interlocked.Read(ref entriesWritten);

    /// <summary>Stopwatch ticks spent appending batches so far in this process.</summary>
    internal static long WriteTicks => Interlocked.Read(ref writeTicks);

    /// <summary>Entries queued and not yet taken by a write.</summary>
    internal static int QueuedCount
    {
        get { lock (queueLock) return Logs.Count; }
    }

    /// <summary>The resolved data folder of the running writer.</summary>
    internal string DataPath => dataPath;

    internal bool IsRunning => threadRunning;

    /// <summary>Starts recording the engine log under <paramref name="_dataPath"/>; once per process.</summary>
    public static void Init(string _dataPath) => Instance.onInit(_dataPath);

    /// <summary>Resolves the data folder, hooks the engine log, starts the writer thread and trims the folder.</summary>
    public void onInit(string _dataPath)
    {
        if (threadRunning)
        {
            EngineLog.Warning("LogerWriter is already running; Init ignored");
            return;
        }

        dataPath = AppInfo.Platform == AppPlatform.Windows
            ? _dataPath
            : Path.Join(AppInfo.PersistentDataPath, _dataPath);

        LogPath = null;
        stopSignal.Reset();
        lock (queueLock) accepting = true;
        receiver ??= HandleLogEnter;
        EngineLog.AddReceiver(receiver);
        onUnhandled ??= OnUnhandledException;
        onProcessExit ??= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        AppDomain.CurrentDomain.ProcessExit += onProcessExit;

        // Emptied before the thread starts: an error entry is written at once, and its new file would
        // otherwise count towards the limit.
        ClearLogDirUpLimit();

        threadRunning = true;
        writer = new Thread(WriteToLocal) { IsBackground = true, Name = "LogerWriter" };
        writer.Start();
    }

    /// <summary>Empties the log folder, except the current file, when it holds more than 100 entries.</summary>
    public void ClearLogDirUpLimit()
    {
        string folder = LogFolder();
        if (Directory.Exists(folder))
            Tools.DelectDirExceptOne(folder, Path.GetFileName(LogPath), FolderLimit);
    }

    // Runs on whichever thread wrote the entry: one string build and one append under the lock.
    internal void HandleLogEnter(string condition, string stackTrace, LogKind type)
    {
        string entry = string.Concat(
            "时间：", NowText(), "   #    类型：", TypeWords[(int)type],
            "\n内容:", condition, "\n", stackTrace, "\n");
        bool wake;
        lock (queueLock)
        {
            if (!accepting) return;
            if (Logs.Count >= QueueBound)
            {
                dropped++;
                return;
            }
            Logs.Enqueue(entry);
            wake = type is LogKind.Error or LogKind.Exception or LogKind.Assert || Logs.Count == BurstEntries;
        }
        if (wake) writeNow.Set();
    }

    // The general date-and-time form shows whole seconds, so the text is made once per second and
    // culture instead of for every entry; formatting it was most of what an entry cost its caller.
    private sealed record TimeText(long Second, CultureInfo Culture, string Text);

    private static TimeText lastTime = new(long.MinValue, null, null);

    private static string NowText()
    {
        long second = DateTime.UtcNow.Ticks / TimeSpan.TicksPerSecond;
        var culture = CultureInfo.CurrentCulture;
        var cached = Volatile.Read(ref lastTime);
        if (cached.Second == second && ReferenceEquals(cached.Culture, culture)) return cached.Text;
        var local = new DateTime(second * TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToLocalTime();
        string text = local.ToString(culture);
        Volatile.Write(ref lastTime, new TimeText(second, culture, text));
        return text;
    }

    private void WriteToLocal()
    {
        var waits = new[] { stopSignal.WaitHandle, writeNow };
        int counter = 0;
        while (threadRunning)
        {
            counter++;
            try
            {
                if (counter >= WriteRound)
                {
                    if (LogPath == null) SetLogPath();
                    WriteLogs();
                    counter = 0;
                }
                else if (counter == SizeCheckRound && GetFileSize(LogPath) >= RotateKiB)
                {
                    lock (writeLock) Rotate();
                }
                // Woken by an entry that must not wait for the cycle: written now, the cycle goes on.
                if (WaitHandle.WaitAny(waits, RoundMilliseconds) == 1) Drain();
            }
            catch (Exception e)
            {
                ReportFailure(e);
                counter = 0;
                stopSignal.Wait(RoundMilliseconds);
            }
        }
    }

    // Writes the queue, and goes on writing it every short pause while entries keep arriving in number, so
    // the end of a burst reaches the file within a pause instead of waiting for the next cycle.
    private void Drain()
    {
        WriteLogs();
        while (threadRunning)
        {
            // A burst in full flow is written batch after batch; a thinning one after a pause that gathers its end.
            if (QueuedCount < BurstEntries && stopSignal.Wait(DrainPauseMilliseconds)) return;
            int waiting = QueuedCount;
            if (waiting == 0) return;
            WriteLogs();
            if (waiting < DrainGoesOn) return;
        }
    }

    private void Rotate()
    {
        ClearLogDirUpLimit();
        SetLogPath();
    }

    /// <summary>
    /// Takes every queued entry, in order, and appends them to the current file as one batch, followed by
    /// the count of entries dropped since the last write, if any.
    /// </summary>
    internal void WriteLogs()
    {
        lock (writeLock)
        {
            if (LogPath == null) SetLogPath();
            Queue<string> batch;
            long lost;
            lock (queueLock)
            {
                lost = dropped;
                dropped = 0;
                if (Logs.Count == 0 && lost == 0) return;
                batch = Logs;
                Logs = drained;
            }
            try
            {
                AppendRotating(batch, lost);
            }
            finally
            {
                batch.Clear();
                drained = batch;
            }
        }
    }

    /// <summary>
    /// Appends a batch to the current file. When the file passes the rotation size part-way, that part
    /// ends with its line break there and the rest goes on in a new file, so a flood cannot grow one file
    /// without bound between two size checks.
    /// </summary>
    private void AppendRotating(Queue<string> batch, long lost)
    {
        // A boxed enumerator, as the writing step below moves it on.
        using IEnumerator<string> rest = batch.GetEnumerator();
        bool more = rest.MoveNext();
        bool full;
        do
        {
            full = false;
            bool written = AppendToCurrentFile((size, text) =>
            {
                int count = 0;
                while (more && !full)
                {
                    string entry = rest.Current;
                    text.Write(entry);
                    count++;
                    size += FileEncoding.GetByteCount(entry);
                    more = rest.MoveNext();
                    full = size > RotateBytes;
                }
                if (!more && lost > 0) text.Write(DroppedLine(lost));
                return count;
            });
            if (!written) return;
            if (full) Rotate();
        }
        while (more);
    }

    private static string DroppedLine(long lost) =>
        string.Concat("时间：", NowText(), "   #    类型：Warning\n内容:LogerWriter: ", lost.ToString(CultureInfo.InvariantCulture),
            " entries were dropped, the log queue was full\n\n");

    /// <summary>Appends <paramref name="content"/> and a line break to the current file.</summary>
    internal static void LogWrite(string content) => AppendBatch([content]);

    private static void AppendBatch(IReadOnlyCollection<string> entries) =>
        AppendToCurrentFile((_, text) =>
        {
            foreach (var entry in entries) text.Write(entry);
            return entries.Count;
        });

    /// <summary>
    /// Opens the current file for appending and lets <paramref name="write"/> put entries in (given the
    /// file's size before, it returns how many it wrote), ends them with a line break and counts the time
    /// and the entries. False when the file could not be written; a note says why.
    /// </summary>
    private static bool AppendToCurrentFile(Func<long, StreamWriter, int> write)
    {
        string path = LogPath;
        long started = Stopwatch.GetTimestamp();
        int count;
        try
        {
            using var file = OpenForAppend(path);
            using var text = new StreamWriter(file, FileEncoding, 1 << 16);
            count = write(file.Length, text);
            text.WriteLine();
            text.Flush();
        }
        catch (IOException e)
        {
            WriteFailureNote(path, e);
            return false;
        }
        Interlocked.Add(ref writeTicks, Stopwatch.GetTimestamp() - started);
        Interlocked.Add(ref entriesWritten, count);
        return true;
    }

    private static void WriteFailureNote(string path, IOException failure)
    {
        string note = Rule + Environment.NewLine
            + "异常：" + failure.Message + Environment.NewLine
            + "时间：" + DateTime.Now.ToString("yyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + Environment.NewLine
            + Rule + Environment.NewLine
            + Environment.NewLine;
        try
        {
            File.AppendAllText(path, note, FileEncoding);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("LogerWriter: batch lost (" + failure.Message + "), note not written: " + e.Message);
        }
    }

    /// <summary>
    /// Makes the log folder and names a new file after the current local time; a second file within the
    /// same second (rotation under a flood) gets a number after the time instead of growing the first.
    /// </summary>
    internal void SetLogPath()
    {
        string folder = LogFolder();
        Directory.CreateDirectory(folder);
        string stem = folder + DateTime.Now.ToString("yyyy_MM_dd HH_mm_ss", CultureInfo.InvariantCulture);
        string path = stem + ".txt";
        // Three digits keep the files of one second in order by name.
        for (int n = 1; File.Exists(path); n++) path = stem + "_" + n.ToString("D3", CultureInfo.InvariantCulture) + ".txt";
        LogPath = path;
    }

    /// <summary>The file's length in KiB, rounded up; 0 when it is absent or unreadable.</summary>
    internal static int GetFileSize(string path)
    {
        try
        {
            if (string.IsNullOrEmpty(path)) return 0;
            var info = new FileInfo(path);
            return info.Exists ? (int)((info.Length + 1023) / 1024) : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    private string LogFolder() => dataPath + "/" + LogRoot + "/";

    /// <summary>
    /// Stops the writer: no entry is accepted any more, the thread is told to stop and awaited, and
    /// only then is what remains queued written here, so the two never write at the same time.
    /// </summary>
    protected override void OnDestroyed() => Stop();

    /// <summary>
    /// Stops the writer, waiting for its thread at most 2 s. A thread still caught in a write past that keeps
    /// its batch and ends when the write does; what is queued besides is written from here.
    /// </summary>
    internal void Stop()
    {
        if (writer == null) return;
        lock (queueLock) accepting = false;
        EngineLog.RemoveReceiver(receiver);
        AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        AppDomain.CurrentDomain.ProcessExit -= onProcessExit;
        threadRunning = false;
        stopSignal.Set();
        bool ended = writer.Join(StopWaitMilliseconds);
        writer = null;
        try
        {
            if (ended || Monitor.TryEnter(writeLock, 0)) WriteLogs();
            else WriteBesideAStuckWriter();
        }
        catch (Exception e) when (IsExpected(e))
        {
            ReportFailure(e);
        }
        finally
        {
            if (Monitor.IsEntered(writeLock)) Monitor.Exit(writeLock);
            LogPath = null;
        }
    }

    // The writer thread holds the file in a write that does not end: the rest is appended as a batch of its
    // own, without the double buffer the thread is still using.
    private static void WriteBesideAStuckWriter()
    {
        Console.Error.WriteLine("LogerWriter: the writer thread did not stop within 2 s; writing what is left from here");
        string[] rest;
        long lost;
        lock (queueLock)
        {
            rest = Logs.ToArray();
            Logs = new Queue<string>();
            lost = dropped;
            dropped = 0;
        }
        if (lost > 0) rest = [.. rest, DroppedLine(lost)];
        if (rest.Length > 0) AppendBatch(rest);
    }

    // The process is going down with this exception: it is recorded and everything queued written now,
    // on the failing thread, because the writer thread will not get another turn.
    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception failure)
            HandleLogEnter(failure.GetType().FullName + ": " + failure.Message, failure.StackTrace ?? "", LogKind.Exception);
        WriteBeforeTheEnd();
    }

    private void OnProcessExit(object sender, EventArgs e) => WriteBeforeTheEnd();

    private void WriteBeforeTheEnd()
    {
        try
        {
            WriteLogs();
        }
        catch (Exception failure)
        {
            ReportFailure(failure);
        }
    }

    // The last failure said on the console; a folder that stays unwritable is said once, not every round.
    private static string reported;

    private static bool IsExpected(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>
    /// Says on the console why a batch was not written (logging it through the engine log would feed the
    /// queue that just failed): a folder or file that cannot be written is one line with the reason, said
    /// again only when the reason changes; anything else is a fault of the writer and keeps its trace.
    /// </summary>
    private static void ReportFailure(Exception e)
    {
        if (!IsExpected(e))
        {
            Console.Error.WriteLine("LogerWriter: " + e);
            return;
        }
        string line = "LogerWriter: the log is not written: " + e.Message;
        if (Interlocked.Exchange(ref reported, line) != line) Console.Error.WriteLine(line);
    }
}
