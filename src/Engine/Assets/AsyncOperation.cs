namespace Engine;

/// <summary>
/// Work that finishes on a later frame (asynchronous loads, scene loads, unloading). Yield it from a
/// routine to wait for it. <see cref="Completed"/> runs on the main thread when it is done.
/// </summary>
public abstract class AsyncOperation
{
    private Action<AsyncOperation> completed;

    protected AsyncOperation()
    {
        StartFrame = Clock.FrameCount;
    }

    /// <summary>Frame in which the operation began.</summary>
    protected long StartFrame { get; }

    public bool IsDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Runs once when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Called once per frame on the main thread; returns true when the operation is done.</summary>
    internal bool Advance()
    {
        if (IsDone) return true;
        if (Clock.FrameCount <= StartFrame) return false;
        if (!Step()) return false;
        Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
        return true;
    }

    /// <summary>Does this frame's part of the work; true when finished.</summary>
    protected abstract bool Step();

    protected void Begin() => World.Require().Track(this);
}
