namespace Engine;

/// <summary>Yield to resume after this many seconds of game time (never while the time scale is 0).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

/// <summary>Yield to resume after this many seconds of real time.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

/// <summary>Yield to resume at the end of the current frame, after drawing.</summary>
public sealed class WaitFrameEnd
{
    public static readonly WaitFrameEnd Instance = new();
}

/// <summary>Yield to resume on the first frame where the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
