/*
 * Helpers shared by the core tests. TempScenes and LogCapture change global engine state when
 * constructed and put it back when disposed, so they belong in a using statement around the code
 * that depends on them. Roots looks up entities across the scenes and changes nothing.
 */
using System.Collections.Concurrent;
using Engine;

namespace Core.Tests;

/// <summary>A temporary resources folder holding scene files.</summary>
public sealed class TempScenes : IDisposable
{
    private readonly string previous;
    private readonly string folder;

    public TempScenes(params (string Name, string Json)[] scenes)
    {
        folder = Path.Combine(Path.GetTempPath(), "core-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        foreach (var (name, json) in scenes)
            File.WriteAllText(Path.Combine(folder, "Scenes", name + ".scene.json"), json);
        // The old root is remembered before it is replaced, and the switch comes last, once the
        // scene files are in place.
        previous = Assets.Root;
        Assets.Root = folder;
    }

    public void Dispose()
    {
        Assets.Root = previous;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>Collects the engine log's entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// A concurrent queue, so entries logged from a worker thread can be added while a test reads
    /// them.
    /// </summary>
    public readonly ConcurrentQueue<(string Message, LogKind Kind)> Entries = new();

    public LogCapture() => EngineLog.AddReceiver(Receive);

    private void Receive(string message, string stackTrace, LogKind kind) => Entries.Enqueue((message, kind));

    public void Dispose() => EngineLog.RemoveReceiver(Receive);
}

public static class Roots
{
    /// <summary>Every live root entity of the loaded and the surviving scenes with this name.</summary>
    public static List<Entity> Named(string name)
    {
        var found = new List<Entity>();
        // Distinct keeps an entity from being listed twice should the surviving scene also be
        // among the loaded ones.
        foreach (var scene in Stage.LoadedScenes.Append(Stage.SurvivingScene).Distinct())
            foreach (var root in scene.Roots)
                if (root.IsAlive && root.Name == name) found.Add(root);
        return found;
    }
}
