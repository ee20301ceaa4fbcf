using Engine;

namespace AdPlatform;

/// <summary>
/// Hands callbacks to the host: through the main thread's queue when it asked for that, otherwise on one
/// worker that runs them in the order they were handed over.
/// </summary>
internal static class Delivery
{
    private static readonly object gate = new();
    private static Task tail = Task.CompletedTask;

    public static void Post(bool onMainThread, Action call)
    {
        if (onMainThread)
        {
            MainThreadContext.Instance.Post(static s => ((Action)s)(), call);
            return;
        }
        lock (gate)
            tail = tail.ContinueWith(_ => Run(call), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Run(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
