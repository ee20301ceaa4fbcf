/*
 * Checks the waits and timed sequences that Utility.Instance runs as routines on the host's
 * frames. A test starts a wait, moves the host on with RunFrames or Advance and compares the
 * moments of the callbacks with Clock. WaitForFrame, WaitForSecond and SequenceInterval start at
 * once, while Wait only builds a routine that has to be passed to StartRoutine.
 */
using Engine;
using NFramework;

namespace Util.Tests;

public class WaitTests
{
    /// <summary>
    /// Zero and negative counts act like 1, so the callback still comes, at the end of the current
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void AFrameWaitCallsBackAtTheEndOfTheNthFrameCountingTheCurrentOne(int frames, int expectedFrame)
    {
        using var stage = new TestStage();
        var calledAt = new List<long>();
        long startFrame = -1;
        // Started inside a frame, so that frame is the current one.
        Action start = null;
        start = () =>
        {
            // Without this the listener would start another wait in each later frame, and calledAt
            // would hold several entries.
            PulseManager.RemoveUpdateListener(start);
            startFrame = Clock.FrameCount;
            Utility.Instance.WaitForFrame(frames, () => calledAt.Add(Clock.FrameCount));
            Assert.Empty(calledAt);
        };
        PulseManager.AddUpdateListener(start);

        stage.Host.RunFrames(6);

        // The starting frame counts as the first, so a wait of 3 begun in frame n ends in frame n
        // + 2.
        Assert.Equal(new[] { startFrame + expectedFrame - 1 }, calledAt);
    }

    [Fact]
    public void AFrameWaitStoppedThroughItsHandleNeverCallsBack()
    {
        using var stage = new TestStage();
        bool called = false;
        var handle = Utility.Instance.WaitForFrameFiber(3, () => called = true);
        // One of the three frames passes first, so the wait is stopped midway and not before it
        // began.
        stage.Host.RunFrames(1);

        Utility.Instance.StopRoutine(handle);
        stage.Host.RunFrames(5);

        Assert.False(called);
        Assert.True(handle.IsFinished);
    }

    [Fact]
    public void ASecondsWaitFollowsScaledGameTime()
    {
        using var stage = new TestStage();
        stage.Host.FrameSeconds = 0.1;
        // At half speed one game second lasts two real ones, so nothing may come by 1.9 s and the
        // callback must come by 2.1 s.
        Clock.TimeScale = 0.5f;
        var calledAt = new List<double>();

        Utility.Instance.WaitForSecond(1f, () => calledAt.Add(Clock.RealTimeSinceStartup));
        stage.Host.Advance(1.9);
        Assert.Empty(calledAt);
        stage.Host.Advance(0.2);

        Assert.Equal(2.0, Assert.Single(calledAt), 6);
    }

    [Fact]
    public void WaitsAsRoutinesDoNothingUntilStarted()
    {
        using var stage = new TestStage();
        int calls = 0;
        var bySeconds = Utility.Instance.Wait(0.1f, () => calls++);
        // Adding 10 here and 1 above makes the total of 11 show that each routine called back
        // exactly once.
        var byFrames = Utility.Instance.Wait(1, () => calls += 10);
        stage.Host.Advance(1);
        Assert.Equal(0, calls);

        Utility.Instance.StartRoutine(bySeconds);
        Utility.Instance.StartRoutine(byFrames);
        stage.Host.Advance(1);
        Assert.Equal(11, calls);
    }

    [Fact]
    public void AnIntervalSequenceRunsEachActionOneIntervalAfterTheLast()
    {
        using var stage = new TestStage();
        stage.Host.FrameSeconds = 0.1;
        var log = new List<(string Name, double Time)>();
        var actions = new List<Action>
        {
            () => log.Add(("a", Clock.Time)),
            null,
            () => log.Add(("c", Clock.Time)),
            () => log.Add(("d", Clock.Time)),
        };

        // The first action also waits one interval, and the null entry uses up its turn: a runs at
        // 0.5, nothing at 1.0, c at 1.5 and d at 2.0.
        Utility.Instance.SequenceInterval(0.5f, actions);
        stage.Host.Advance(3);

        Assert.Equal(new[] { "a", "c", "d" }, log.Select(x => x.Name));
        // Adding up frames of 0.1 s leaves small rounding errors, so the times are rounded before
        // being compared exactly.
        Assert.Equal(new[] { 0.5, 1.5, 2.0 }, log.Select(x => Math.Round(x.Time, 6)));
    }

    [Fact]
    public void WaitsKeepRunningAcrossASceneChange()
    {
        using var stage = new TestStage();
        stage.Resource("Scenes/Next.scene.json", """{"entities":[{"name":"New"}]}""");
        bool called = false;
        // The wait is still pending when the scene changes, so its routine must not depend on
        // anything that goes away with the old scene.
        Utility.Instance.WaitForSecond(0.5f, () => called = true);

        Stage.LoadScene("Next");
        stage.Host.Advance(1);

        Assert.True(called);
    }
}
