using System.Numerics;

namespace Engine;

/// <summary>
/// A value moving from where it was to a target over a duration of game time (or real time after
/// <see cref="SetRealTime"/>), counted in clock ticks so that a manual clock lands on the end exactly.
/// It ends by reaching the end of its last round (the completion listener runs once, after the final
/// value is set), by <see cref="Kill"/>, or quietly when its target is destroyed.
/// </summary>
public sealed class Tween
{
    private readonly Component target;
    private readonly Vector4 from;
    private readonly Vector4 to;
    private readonly Action<Vector4> apply;
    private readonly long durationTicks;
    private long elapsedTicks;
    private long delayTicks;
    private int loops = 1;
    private LoopType loopType;
    private Ease ease = Ease.OutQuad;
    private bool snapping;
    private Action onComplete;
    internal readonly long createdFrame;
    internal readonly bool createdInFrame;

    internal Tween(Component target, Vector4 from, Vector4 to, float duration, Action<Vector4> apply)
    {
        this.target = target;
        this.from = from;
        this.to = to;
        this.apply = apply;
        durationTicks = Math.Max(0, duration.SecondsToTicks());
        createdFrame = Clock.FrameCount;
        createdInFrame = World.Current?.InFrame ?? false;
        IsPlaying = true;
    }

    /// <summary>Until it completes or is killed.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The component whose value moves.</summary>
    public Component Target => target;

    /// <summary>Length of one round in seconds.</summary>
    public double Duration => durationTicks / (double)Clock.TicksPerSecond;

    /// <summary>Length of all rounds in seconds (infinite for endless loops).</summary>
    public double TotalDuration => loops < 0 ? double.PositiveInfinity : Duration * loops;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>The default ease is out-quad.</summary>
    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Number of rounds (-1: endless) and how each round starts.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count;
        loopType = type;
        return this;
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public Tween SetSnapping(bool value)
    {
        snapping = value;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delayTicks = Math.Max(0, seconds.SecondsToTicks());
        return this;
    }

    public Tween SetRealTime(bool value = true)
    {
        UsesRealTime = value;
        return this;
    }

    /// <summary>Sets the listener run once when the last round ends (replacing an earlier one).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops where it is; the completion listener does not run.</summary>
    public void Kill() => IsPlaying = false;

    /// <summary>Moves on by some ticks; false once it has ended.</summary>
    internal bool Advance(long ticks)
    {
        if (!IsPlaying) return false;
        if (target != null && (!target.IsAlive || target.Entity.IsDestroyRequested))
        {
            IsPlaying = false;
            return false;
        }
        if (delayTicks > 0)
        {
            long used = Math.Min(delayTicks, ticks);
            delayTicks -= used;
            ticks -= used;
            if (delayTicks > 0) return true;
        }
        elapsedTicks += ticks;
        if (loops > 0 && (durationTicks == 0 || elapsedTicks >= durationTicks * loops))
        {
            bool backAtStart = loopType == LoopType.Yoyo && loops % 2 == 0;
            Set(backAtStart ? from : to);
            IsPlaying = false;
            onComplete?.Invoke();
            return false;
        }
        long round = durationTicks == 0 ? 0 : elapsedTicks / durationTicks;
        double t = durationTicks == 0 ? 1 : (elapsedTicks - round * durationTicks) / (double)durationTicks;
        if (loopType == LoopType.Yoyo && (round & 1) == 1) t = 1 - t;
        float k = (float)EaseCurves.Evaluate(ease, t);
        Set(from + (to - from) * k);
        return true;
    }

    private void Set(Vector4 v)
    {
        if (snapping) v = new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
        apply(v);
    }
}
