using System.Diagnostics;
using System.Numerics;

namespace Engine;

/// <summary>
/// The frame loop without a window, on a manual clock, with simulated input: for tests and tools.
/// Each frame's length is given by the caller, so "after 4.8 seconds" is exact.
/// </summary>
public sealed class HeadlessHost : Host
{
    private long realNow;

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920) : base(screenWidth, screenHeight) { }

    /// <summary>Length of a frame for <see cref="RunFrames"/> and <see cref="Advance"/>.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs one frame lasting <paramref name="seconds"/>.</summary>
    public void Step(double seconds)
    {
        long ticks = Math.Max(0, seconds.SecondsToTicks());
        realNow += ticks;
        RunFrame(ticks, realNow);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Ended; i++) Step(FrameSeconds);
    }

    /// <summary>Runs frames of <see cref="FrameSeconds"/> until exactly <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds)
    {
        long left = seconds.SecondsToTicks();
        long frame = FrameSeconds.SecondsToTicks();
        while (left > 0 && !Ended)
        {
            long t = Math.Min(frame, left);
            realNow += t;
            RunFrame(t, realNow);
            left -= t;
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; false when it still does not after
    /// <paramref name="maxGameSeconds"/> of game time or 10 s of wall time (frames are cheap, so work on
    /// other threads may need many of them).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds = 600)
    {
        var wall = Stopwatch.StartNew();
        long limit = Clock.RealTicks + maxGameSeconds.SecondsToTicks();
        while (!condition())
        {
            if (Ended || Clock.RealTicks >= limit || wall.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Step(FrameSeconds);
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Screen size as the backend would report it.</summary>
    public void Resize(int width, int height)
    {
        AppInfo.ScreenWidth = width;
        AppInfo.ScreenHeight = height;
    }

    // ---- simulated input, applied at the start of the next frame ----

    public void MovePointer(Vector2 screenPosition) => Inject(s => s.PointerPosition = screenPosition);

    public void PressPointer(PointerButton b = PointerButton.Primary) => Inject(s => s.SetButton(b, true));

    public void ReleasePointer(PointerButton b = PointerButton.Primary) => Inject(s => s.SetButton(b, false));

    public void ScrollWheel(float amount) => Inject(s => s.Wheel += amount);

    public void PressKey(Key k) => Inject(s => s.SetKey(k, true));

    public void ReleaseKey(Key k) => Inject(s => s.SetKey(k, false));
}
