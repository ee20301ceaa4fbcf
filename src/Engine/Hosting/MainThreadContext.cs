namespace Engine;

/// <summary>
/// The main thread's synchronisation context. Any thread may post; the frame loop runs, once per frame,
/// the items that were queued before that pass began, in the order posted. Items posted while the pass
/// runs wait for the next frame. There is one per process, adopted by whichever host is running.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private List<(SendOrPostCallback Callback, object State)> incoming = new();
    private List<(SendOrPostCallback Callback, object State)> running = new();

    public static MainThreadContext Instance { get; } = new();

    private MainThreadContext() { }

    /// <summary>Number of items waiting for the next pass.</summary>
    public int Pending
    {
        get { lock (gate) return incoming.Count; }
    }

    public override void Post(SendOrPostCallback d, object state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) incoming.Add((d, state));
    }

    /// <summary>Runs at once on the main thread; from another thread, posts and waits for the item to run.</summary>
    public override void Send(SendOrPostCallback d, object state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (AppInfo.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null) throw new InvalidOperationException("The sent callback failed on the main thread.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The frame loop's pass over posted work.</summary>
    internal void RunPending()
    {
        lock (gate)
        {
            if (incoming.Count == 0) return;
            (incoming, running) = (running, incoming);
        }
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i].Callback(running[i].State);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        running.Clear();
    }

    /// <summary>Drops work left by a previous host.</summary>
    internal void Clear()
    {
        lock (gate)
        {
            incoming.Clear();
            running.Clear();
        }
    }
}
