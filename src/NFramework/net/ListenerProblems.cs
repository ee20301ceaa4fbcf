using Engine;

namespace NFramework;

/// <summary>
/// Warnings about bad requests and clients, at most one line per window: the first problem of a window
/// is written as it comes, the rest are counted and written as one summary line when the window ends.
/// A flood of bad requests therefore costs the log two lines every ten seconds.
/// </summary>
internal sealed class ListenerProblems : IDisposable
{
    private static readonly TimeSpan window = TimeSpan.FromSeconds(10);

    // Guards windowEnds, counted and timer; the engine log is written outside it.
    private readonly object gate = new();
    private long windowEnds;
    private int counted;
    private Timer timer;
    private bool disposed;

    public void Report(string problem)
    {
        long now = Environment.TickCount64;
        lock (gate)
        {
            if (disposed) return;
            if (now < windowEnds)
            {
                if (counted++ == 0) timer = new Timer(_ => Flush(), null, TimeSpan.FromMilliseconds(windowEnds - now), Timeout.InfiniteTimeSpan);
                return;
            }
            windowEnds = now + (long)window.TotalMilliseconds;
        }
        EngineLog.Warning("WebServerManager: " + problem);
    }

    /// <summary>Writes the summary of the current window, if anything was counted.</summary>
    public void Flush()
    {
        int missed;
        lock (gate)
        {
            missed = counted;
            counted = 0;
            timer?.Dispose();
            timer = null;
        }
        if (missed > 0) EngineLog.Warning($"WebServerManager: {missed} more bad requests or clients in the last {window.TotalSeconds:0} s");
    }

    public void Dispose()
    {
        Flush();
        lock (gate) disposed = true;
    }
}
