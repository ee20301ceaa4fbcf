using Engine;

namespace AdPlatform;

/// <summary>
/// The SDK's presence in the running host: its initialised state and the timers that stand for the
/// network's delays, run on real time so that a paused game still gets its ads. A new host starts with
/// a fresh runtime, as a restarted application would.
/// </summary>
internal sealed class AdRuntime : Component
{
    private static AdRuntime current;
    private readonly List<(long Due, long Order, Action Run)> timers = new();
    private long order;

    public bool Initialised { get; set; }

    public bool PermissionsGranted { get; set; }

    /// <summary>The runtime of the running host, or null when none was made for it.</summary>
    public static AdRuntime Existing => current != null && current.IsAlive ? current : null;

    /// <summary>The runtime of the running host, made on first need.</summary>
    public static AdRuntime Ensure()
    {
        var rt = Existing;
        if (rt != null) return rt;
        var holder = new Entity("AdPlatform");
        Stage.KeepAcrossScenes(holder);
        current = holder.AddComponent<AdRuntime>();
        return current;
    }

    /// <summary>Runs <paramref name="run"/> on the first frame at least <paramref name="seconds"/> of real time from now.</summary>
    public void After(double seconds, Action run)
    {
        long due = Clock.RealTicks + Math.Max(0, seconds).SecondsToTicks();
        timers.Add((due, ++order, run));
    }

    protected override void OnFrame()
    {
        long now = Clock.RealTicks;
        // Timers wait for many frames: a frame with none due allocates nothing.
        if (!AnyDue(now)) return;
        RunDue(now);
    }

    private bool AnyDue(long now)
    {
        foreach (var t in timers)
            if (t.Due <= now) return true;
        return false;
    }

    private void RunDue(long now)
    {
        var due = timers.Where(t => t.Due <= now).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        timers.RemoveAll(t => t.Due <= now);
        foreach (var t in due)
        {
            try { t.Run(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
