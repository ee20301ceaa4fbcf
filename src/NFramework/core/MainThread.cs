namespace NFramework;

/// <summary>
/// Hands work from any thread (a listener handler, a worker) to the main thread, where the engine and the
/// game's state may be touched. The work goes through the main thread's synchronisation context,
/// <see cref="PulseManager.GetContext"/>, and runs in a later frame, in the order posted.
/// </summary>
/// <example>
/// A listener handler that answers with the frame the main thread is in:
/// <code>
/// server.AddGetEvent("frame", async context =>
///     context.Response.Close((await MainThread.Run(() => Clock.FrameCount)).ToString()));
/// </code>
/// A handler may also block on the task (<c>MainThread.Run(…).Result</c>): it runs off the main thread,
/// so the main thread stays free to do the work.
/// </example>
public static class MainThread
{
    /// <summary>Queues <paramref name="work"/> for the main thread; a failure is logged by the frame loop.</summary>
    /// <exception cref="InvalidOperationException">The main thread's context is not known yet.</exception>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Context().Post(static w => ((Action)w)(), work);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the main thread and completes with its result, or with its
    /// failure. Called on the main thread, it runs at once, so waiting on the task there cannot hang.
    /// </summary>
    /// <exception cref="InvalidOperationException">The main thread's context is not known yet.</exception>
    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var context = Context();
        if (SynchronizationContext.Current == context)
        {
            try
            {
                return Task.FromResult(work());
            }
            catch (Exception e)
            {
                return Task.FromException<T>(e);
            }
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        context.Post(_ =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null);
        return done.Task;
    }

    /// <summary>Runs <paramref name="work"/> on the main thread and completes when it has run, or with its failure.</summary>
    /// <exception cref="InvalidOperationException">The main thread's context is not known yet.</exception>
    public static Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run<bool>(() =>
        {
            work();
            return true;
        });
    }

    private static SynchronizationContext Context() =>
        PulseManager.GetContext() ?? throw new InvalidOperationException(
            "The main thread's synchronisation context is not known yet: call PulseManager.GetContext() once on the main thread first.");
}
