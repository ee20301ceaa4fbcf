namespace Engine;

/// <summary>
/// The engine's clocks. Time is kept in whole ticks of 100 ns so that a manual clock stepping 0.1 s
/// reaches 4.8 s exactly after 48 frames.
/// </summary>
public static class Clock
{
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    internal static long timeTicks;
    internal static long deltaTicks;
    internal static long unscaledDeltaTicks;
    internal static long realTicks;
    internal static long frameCount;
    internal static float timeScale = 1f;

    /// <summary>Game time in seconds, scaled by <see cref="TimeScale"/>.</summary>
    public static double Time => timeTicks / (double)TicksPerSecond;

    /// <summary>Game time in ticks.</summary>
    public static long TimeTicks => timeTicks;

    /// <summary>Scaled length of the current frame, in seconds.</summary>
    public static float DeltaTime => deltaTicks / (float)TicksPerSecond;

    public static long DeltaTicks => deltaTicks;

    /// <summary>Unscaled length of the current frame, in seconds.</summary>
    public static float UnscaledDeltaTime => unscaledDeltaTicks / (float)TicksPerSecond;

    public static long UnscaledDeltaTicks => unscaledDeltaTicks;

    /// <summary>Real time since the host started, in seconds.</summary>
    public static double RealTimeSinceStartup => realTicks / (double)TicksPerSecond;

    public static long RealTicks => realTicks;

    /// <summary>Number of frames begun since the host started.</summary>
    public static long FrameCount => frameCount;

    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    public static long FixedStepTicks => FixedStep.SecondsToTicks();

    /// <summary>Multiplier of game time; 0 freezes game time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Converts seconds to ticks, rounding to the nearest tick.</summary>
    public static long SecondsToTicks(this double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    public static long SecondsToTicks(this float seconds) => (long)Math.Round((double)(decimal)seconds * TicksPerSecond);

    internal static void Reset()
    {
        timeTicks = deltaTicks = unscaledDeltaTicks = realTicks = frameCount = 0;
        timeScale = 1f;
    }
}
