using Engine;
using NFramework;

namespace Framework.Tests;

/// <summary>A headless host with the data folder in a temporary folder and the log writer started in it.</summary>
public sealed class WriterRun : IDisposable
{
    private readonly TempDir data = new();
    private readonly HeadlessHost host;
    private bool stopped;

    public WriterRun(Action<string> prepareLogFolder = null)
    {
        AppInfo.SetDataFolder(data.Path);
        host = new HeadlessHost();
        if (prepareLogFolder != null)
        {
            Directory.CreateDirectory(LogFolder);
            prepareLogFolder(LogFolder);
        }
        LogerWriter.Init("FilesRoot");
        Writer = LogerWriter.Instance;
    }

    public LogerWriter Writer { get; }

    public string LogFolder => Path.Combine(data.Path, "FilesRoot", "Log");

    public string[] Files() =>
        Directory.Exists(LogFolder) ? Directory.GetFiles(LogFolder).Order(StringComparer.Ordinal).ToArray() : [];

    /// <summary>Text of every log file, oldest first.</summary>
    public string AllText() => string.Concat(Files().Select(ReadShared));

    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Destroys the writer's entity and runs the frame that tears it down.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        Writer.Entity.Destroy();
        host.Step(1.0 / 60);
    }

    /// <summary>Polls until the condition holds; fails after a generous timeout.</summary>
    public static void WaitUntil(Func<bool> condition, string what, double seconds = 20)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) Assert.Fail("timed out waiting until " + what);
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        try
        {
            Stop();
            host.Dispose();
        }
        finally
        {
            AppInfo.SetDataFolder(null);
            data.Dispose();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class EngineHostCollection
{
    public const string Name = "engine host";
}
