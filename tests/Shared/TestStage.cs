using System.Collections.Concurrent;
using Engine;

namespace TestSupport;

/// <summary>
/// A fresh headless host over a resources folder of the test's own; the folder, the engine log receiver
/// and the host are put away when disposed.
/// </summary>
public sealed class TestStage : IDisposable
{
    private readonly string previousRoot = Assets.Root;

    public TestStage()
    {
        Folder = Path.Combine(Path.GetTempPath(), "stagetest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Assets.Root = Folder;
        EngineLog.AddReceiver(Receive);
        Host = new HeadlessHost();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public ConcurrentQueue<(string Message, LogKind Kind)> Log { get; } = new();

    /// <summary>Writes a file under the resources folder and returns its full path.</summary>
    public string Resource(string relative, string text)
    {
        string full = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>A scene "Scenes/NAME" of empty root entities with the names given.</summary>
    public void Scene(string name, params string[] rootNames)
    {
        var entities = string.Join(",", rootNames.Select(n => $"{{\"name\":\"{n}\"}}"));
        Resource($"Scenes/{name}.scene.json", $"{{\"entities\":[{entities}]}}");
    }

    /// <summary>A one-entity template named <paramref name="name"/> at "Templates/NAME".</summary>
    public Template Template(string name = "Block")
    {
        Resource($"Templates/{name}.tpl.json", $$"""{"name":"{{name}}"}""");
        return Assets.Load<Template>("Templates/" + name);
    }

    private void Receive(string message, string stackTrace, LogKind kind) => Log.Enqueue((message, kind));

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            EngineLog.RemoveReceiver(Receive);
            Assets.Root = previousRoot;
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}
