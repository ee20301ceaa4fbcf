namespace Engine;

/// <summary>
/// Work that finishes on a later frame (asynchronous loads, scene loads, unloading). Yield it from a
/// routine to wait for it. <see cref="Completed"/> runs on the main thread when it is done, whether it
/// succeeded or failed.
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

    /// <summary>Progress from 0 to 1; a failed operation stays where it stopped.</summary>
    public float Progress { get; protected set; }

    /// <summary>Why the operation failed (it is then done, without its result), or null.</summary>
    public Exception Error { get; private set; }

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
        bool finished;
        try
        {
            finished = Step();
        }
        catch (Exception e)
        {
            finished = Fail(e);
        }
        if (finished) Finish(Error);
        return IsDone;
    }

    /// <summary>Does this frame's part of the work; true when finished (see <see cref="Fail"/>).</summary>
    protected abstract bool Step();

    /// <summary>Logs the failure and records it; returns true, so a step can end with <c>return Fail(e)</c>.</summary>
    protected bool Fail(Exception error)
    {
        EngineLog.Exception(error);
        Error = error;
        return true;
    }

    /// <summary>Marks the operation done, failed when <paramref name="error"/> is set, and runs its completion.</summary>
    protected void Finish(Exception error = null)
    {
        if (IsDone) return;
        Error = error;
        if (error == null) Progress = 1f;
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }

    protected void Begin() => World.Require().Track(this);
}
