/*
 * Supplies the timer tests with a log recorder, a pair of scenes to switch between and a
 * millisecond clock. The two disposable classes change process-wide state, so each must be
 * disposed to take its receiver or folder out again.
 */
using System.Collections.Concurrent;
using Engine;

namespace Timer.Tests;

/// <summary>Collects the engine log's entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(string Message, LogKind Kind)> entries = new();

    public LogCapture() => EngineLog.AddReceiver(Receive);

    /// <summary>
    /// Each read returns a copy, so entries logged later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<(string Message, LogKind Kind)> Entries => entries.ToArray();

    private void Receive(string message, string stackTrace, LogKind kind) => entries.Enqueue((message, kind));

    public void Dispose() => EngineLog.RemoveReceiver(Receive);
}

/// <summary>A temporary resources folder with two empty scenes, "First" and "Second".</summary>
public sealed class TwoScenes : IDisposable
{
    private readonly string previous;
    private readonly string folder;

    public TwoScenes()
    {
        folder = Path.Combine(Path.GetTempPath(), "timer-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        File.WriteAllText(Path.Combine(folder, "Scenes", "First.scene.json"), """{ "entities": [ { "name": "One" } ] }""");
        File.WriteAllText(Path.Combine(folder, "Scenes", "Second.scene.json"), """{ "entities": [ { "name": "Two" } ] }""");
        // The old root is remembered just before it is replaced, after the files exist.
        previous = Assets.Root;
        Assets.Root = folder;
    }

    public void Dispose()
    {
        // Restored before the delete, so a folder that cannot be removed still leaves the root as
        // it was.
        Assets.Root = previous;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Integer division drops any part of a millisecond, so runs can be compared as exact numbers.
/// </summary>
public static class GameClock
{
    /// <summary>Game time of the current frame in whole milliseconds.</summary>
    public static long Ms => Clock.TimeTicks / TimeSpan.TicksPerMillisecond;
}
