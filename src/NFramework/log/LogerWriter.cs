using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace NFramework;

/// <summary>
/// Records every engine log entry in a text file under the data folder. Callers only build the
/// entry and queue it under a short lock; a writer thread appends the queue to the file every
/// 11 rounds of 200 ms, starts a new file past 5120 KiB and trims the folder past 100 entries.
/// Started by <see cref="Init"/>; stopped, with everything queued written, when its entity is destroyed.
/// </summary>
public class LogerWriter : StageSingleton<LogerWriter>
{
    private const int RoundMilliseconds = 200;
    private const int WriteRound = 11;
    private const int SizeCheckRound = 5;
    private const int RotateKiB = 5121;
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

        threadRunning = true;
        writer = new Thread(WriteToLocal) { IsBackground = true, Name = "LogerWriter" };
        writer.Start();

        ClearLogDirUpLimit();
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
        lock (queueLock)
        {
            if (accepting) Logs.Enqueue(entry);
        }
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
                    ClearLogDirUpLimit();
                    SetLogPath();
                }
            }
            catch (Exception e)
            {
                // Logging this through the engine log would feed the queue that just failed.
                Console.Error.WriteLine("LogerWriter: " + e);
                counter = 0;
            }
            stopSignal.Wait(RoundMilliseconds);
        }
    }

    /// <summary>Takes every queued entry, in order, and appends them to the current file as one batch.</summary>
    internal void WriteLogs()
    {
        if (LogPath == null) SetLogPath();
        Queue<string> batch;
        lock (queueLock)
        {
            if (Logs.Count == 0) return;
            batch = Logs;
            Logs = drained;
        }
        try
        {
            AppendBatch(batch);
        }
        finally
        {
            batch.Clear();
            drained = batch;
        }
    }

    /// <summary>Appends <paramref name="content"/> and a line break to the current file.</summary>
    internal static void LogWrite(string content) => AppendBatch([content]);

    private static void AppendBatch(IReadOnlyCollection<string> entries)
    {
        string path = LogPath;
        long started = Stopwatch.GetTimestamp();
        try
        {
            using var file = OpenForAppend(path);
            using var text = new StreamWriter(file, FileEncoding, 1 << 16);
            foreach (var entry in entries) text.Write(entry);
            text.WriteLine();
            text.Flush();
        }
        catch (IOException e)
        {
            WriteFailureNote(path, e);
            return;
        }
        Interlocked.Add(ref writeTicks, Stopwatch.GetTimestamp() - started);
        Interlocked.Add(ref entriesWritten, entries.Count);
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

    /// <summary>Makes the log folder and names a new file after the current local time.</summary>
    internal void SetLogPath()
    {
        string folder = LogFolder();
        Directory.CreateDirectory(folder);
        LogPath = folder + DateTime.Now.ToString("yyyy_MM_dd HH_mm_ss", CultureInfo.InvariantCulture) + ".txt";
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

    internal void Stop()
    {
        if (writer == null) return;
        lock (queueLock) accepting = false;
        EngineLog.RemoveReceiver(receiver);
        threadRunning = false;
        stopSignal.Set();
        writer.Join();
        writer = null;
        try
        {
            WriteLogs();
        }
        finally
        {
            LogPath = null;
        }
    }
}
