/*
 * Supplies the shared helpers for the engine tests: small components that make callbacks
 * observable, and disposable scopes for global engine state. Recorder, Counter and Faulty react to
 * the frame callbacks, while Holder offers fields for templates to fill. LogCapture and
 * TempResources change the engine's log receivers and asset root on construction and undo that in
 * Dispose, so they belong in using statements.
 */
using System.Collections.Concurrent;
using Engine;

namespace Engine.Tests;

/// <summary>Records callbacks in order, for tests of the frame.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Shared by all recorders so that the order between entities is visible. It outlives a host,
    /// so a test clears it before the part it wants to check.
    /// </summary>
    public static readonly List<string> Calls = new();

    public string Label = "";

    /// <summary>
    /// Worked out at each callback. A Label set after AddComponent on an active entity comes too
    /// late for create and enable, which are then recorded under the entity's name.
    /// </summary>
    private string L => Label.Length > 0 ? Label : Entity.Name;

    protected internal override void OnCreate() => Calls.Add(L + ".create");

    protected internal override void OnEnable() => Calls.Add(L + ".enable");

    protected internal override void OnStart() => Calls.Add(L + ".start");

    protected internal override void OnFixedStep() => Calls.Add(L + ".fixed");

    protected internal override void OnFrame() => Calls.Add(L + ".frame");

    protected internal override void OnLateFrame() => Calls.Add(L + ".late");

    protected internal override void OnDisable() => Calls.Add(L + ".disable");

    protected internal override void OnDestroyed() => Calls.Add(L + ".destroyed");

    protected internal override void OnApplicationQuit() => Calls.Add(L + ".quit");
}

/// <summary>A component with fields of every kind a template can set.</summary>
public sealed class Holder : Component
{
    public int Number;
    public string Text = "";
    public Color Tint = Color.White;
    public Entity Target;
    public Recorder Other;
    public List<Entity> Many = new();
    public TextAsset Data;
    public bool SawTargetAtCreate;

    /// <summary>
    /// Keeps what was true at creation: a Target assigned only after OnCreate leaves this false.
    /// </summary>
    protected internal override void OnCreate() => SawTargetAtCreate = Target != null;
}

/// <summary>Throws from its frame callback.</summary>
public sealed class Faulty : Component
{
    protected internal override void OnFrame() => throw new InvalidOperationException("boom");
}

/// <summary>Counts its frames.</summary>
public sealed class Counter : Component
{
    public int Frames;

    protected internal override void OnFrame() => Frames++;
}

/// <summary>Collects engine log entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// A concurrent queue, because entries may come from a background thread while the test thread
    /// reads.
    /// </summary>
    public readonly ConcurrentQueue<(string Message, LogKind Kind)> Entries = new();

    /// <summary>
    /// Capture begins here, so entries logged earlier are missed; declare it before the host to
    /// include the host's start and, since disposal runs in reverse, its end.
    /// </summary>
    public LogCapture() => EngineLog.AddReceiver(Receive);

    private void Receive(string message, string stackTrace, LogKind kind) => Entries.Enqueue((message, kind));

    public void Dispose() => EngineLog.RemoveReceiver(Receive);
}

/// <summary>A temporary resources folder for template and scene files.</summary>
public sealed class TempResources : IDisposable
{
    private readonly string previous;

    public TempResources()
    {
        // The random name keeps simultaneous runs out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Assets.Root is global, so the old value is kept for Dispose to put back.
        previous = Assets.Root;
        Assets.Root = Folder;
    }

    public string Folder { get; }

    public string Write(string relativeFile, string text)
    {
        string file = Path.Combine(Folder, relativeFile);
        // Creates the subfolders in relativeFile, since WriteAllText fails when the directory is
        // missing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        Assets.Root = previous;
        // Cleanup is best effort for an IOException, such as a file still open: the folder then
        // stays in the temp directory. The root has already been restored by then.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
