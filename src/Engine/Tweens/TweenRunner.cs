namespace Engine;

/// <summary>
/// Advances the running host's tweens in the frame's tween phase. A tween made during a frame starts
/// moving in the next one, so its first step is a whole frame. Completion listeners that throw are
/// logged; the other tweens still advance.
/// </summary>
internal sealed class TweenRunner : IFrameSystem
{
    private static TweenRunner current;
    private readonly Host host;
    private readonly List<Tween> tweens = new();

    private TweenRunner(Host host) => this.host = host;

    /// <summary>The runner of the running host, registered on first use.</summary>
    public static TweenRunner For()
    {
        var host = Host.Current ?? throw new InvalidOperationException("No engine host is running; tweens need one.");
        if (current == null || current.host != host)
        {
            current = new TweenRunner(host);
            host.AddSystem(FramePhase.Tweens, current);
        }
        return current;
    }

    public int Count => tweens.Count;

    public void Add(Tween t) => tweens.Add(t);

    public void KillAll(Component target)
    {
        foreach (var t in tweens)
            if (t.Target == target) t.Kill();
    }

    public void RunFrame()
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.createdInFrame && t.createdFrame == Clock.FrameCount) continue;
            // A tween may drive anything, also values whose setters know nothing of drawing.
            Redraw.Request();
            try
            {
                t.Advance(t.UsesRealTime ? Clock.UnscaledDeltaTicks : Clock.DeltaTicks);
            }
            catch (Exception e)
            {
                t.Kill();
                EngineLog.Exception(e);
            }
        }
        tweens.RemoveAll(static t => !t.IsPlaying);
    }
}
