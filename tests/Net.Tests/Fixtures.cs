using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Net.Tests;

/// <summary>Collects the engine log's entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(string Message, LogKind Kind)> entries = new();

    public LogCapture() => EngineLog.AddReceiver(Receive);

    public IReadOnlyList<(string Message, LogKind Kind)> Entries => entries.ToArray();

    public IReadOnlyList<string> Errors => Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message).ToList();

    /// <summary>Takes every entry collected so far out.</summary>
    public List<(string Message, LogKind Kind)> Take()
    {
        var taken = new List<(string Message, LogKind Kind)>();
        while (entries.TryDequeue(out var e)) taken.Add(e);
        return taken;
    }

    public bool Any(string part) => Entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));

    private void Receive(string message, string stackTrace, LogKind kind) => entries.Enqueue((message, kind));

    public void Dispose() => EngineLog.RemoveReceiver(Receive);
}

/// <summary>Small files the downloads are checked against.</summary>
public static class Samples
{
    /// <summary>A 1 × 1 PNG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>A WAV file of one second of silence, 8 kHz, 8 bits, mono.</summary>
    public static byte[] Wav()
    {
        var data = new byte[8000];
        Array.Fill(data, (byte)128);
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return b.ToArray();
    }

    /// <summary>A ZIP archive of the given entries (name → text or bytes).</summary>
    public static byte[] Zip(params (string Name, object Content)[] entries)
    {
        var b = new MemoryStream();
        using (var zip = new ZipArchive(b, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(content as byte[] ?? Encoding.UTF8.GetBytes((string)content));
            }
        }
        return b.ToArray();
    }

    public const string RoleTemplate = """{ "name": "DragonRoot", "components": [], "children": [ { "name": "Tail" } ] }""";
}

public static class Frames
{
    /// <summary>
    /// Runs frames of the host's length, pausing a millisecond between them so background transfers can
    /// finish, until the condition holds; false after 20 s of wall time.
    /// </summary>
    public static bool Until(HeadlessHost host, Func<bool> condition) => Until(host, condition, TimeSpan.FromSeconds(20));

    /// <summary>As <see cref="Until(HeadlessHost, Func{bool})"/>, giving up after <paramref name="limit"/> of wall time.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (host.Ended || wall.Elapsed > limit) return false;
            host.Step(host.FrameSeconds);
            Thread.Sleep(1);
        }
        return true;
    }
}

/// <summary>A host, a local server, the queue and the log, fresh for each test.</summary>
public abstract class QueueFixture : IDisposable
{
    protected readonly HeadlessHost host = new();
    protected readonly TestServer server = new();
    protected readonly LogCapture log = new();

    protected static NFramework.WebTaskMgr Mgr => NFramework.WebTaskMgr.Instance;

    /// <summary>Runs frames until the queue is empty.</summary>
    protected void Drain() => Assert.True(Frames.Until(host, () => Mgr.WebTaskCount() == 0), "the queue did not empty");

    public virtual void Dispose()
    {
        log.Dispose();
        server.Dispose();
        host.Dispose();
    }
}
