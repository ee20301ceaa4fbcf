/*
 * Checks NTask, whose tasks run on real time when a TimerManager is polled. Most tests use a
 * manager of their own and call Update by hand after stepping the host's clock, usually through
 * Tick, so the number of polls is exact. The last two leave polling to the system timer, whose
 * posts reach the main thread while RunPaced runs frames. Those two wait for a condition instead
 * of expecting exact times, since the arrival of posts depends on wall time.
 */
using Engine;
using NFramework;

namespace Timer.Tests;

/// <summary>Repeating real-time tasks: a private manager polled by hand on the manual clock, and the
/// system timer posting the polls to the main thread.</summary>
public class NTaskTests
{
    /// <summary>
    /// Wall-clock limit for RunPaced, so that a timer that never posts fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>Lets time pass on the manual clock and polls once.</summary>
    private static void Tick(HeadlessHost host, NTask.TimerManager manager, double seconds)
    {
        // The clock moves first, so the poll sees the new time; a run due exactly at the end of
        // the step is made in this tick.
        host.Step(seconds);
        manager.Update();
    }

    /// <summary>
    /// Counts of 0 and -1 both repeat without end, so their 10 is only the number of ticks made
    /// below; -2 gives a single run.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    [InlineData(-2, 1)]
    public void RunsFollowTheRequestedCountOneDurationApartAnchoredAtTheStart(int requested, int expected)
    {
        using var host = new HeadlessHost();
        var manager = new NTask.TimerManager();
        var runs = new List<double>();
        var task = manager.AddTask(0.25f, "x", _ => runs.Add(Clock.RealTimeSinceStartup), requested);
        task.Start();

        for (int i = 0; i < 10; i++) Tick(host, manager, 0.25);

        // Steps of 0.25 are exact in binary, so the times can be compared without a tolerance.
        Assert.Equal(Enumerable.Range(1, expected).Select(k => k * 0.25), runs);
        // Tasks with a finite count must have left the list by now, and endless ones must still be
        // in it.
        Assert.Equal(expected < 10, !manager.Tasks.Contains(task));
    }

    [Fact]
    public void ATaskThatWasNeverStartedIsNeverCalledAndStaysUntilRemoved()
    {
        using var host = new HeadlessHost();
        var manager = new NTask.TimerManager();
        int runs = 0;
        var task = manager.AddTask(0.1f, "idle", _ => runs++, 1);

        for (int i = 0; i < 5; i++) Tick(host, manager, 0.25);
        Assert.Equal(0, runs);
        Assert.Contains(task, manager.Tasks);

        manager.RemoveTask(task.Id);
        // The list is checked only after another poll, so the test does not promise that
        // RemoveTask alone shortens it.
        manager.Update();
        Assert.Empty(manager.Tasks);
    }

    [Fact]
    public void RemovingARunningTaskLogsItsDescriptionAndItIsNotCalledAgain()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new NTask.TimerManager();
        int runs = 0;
        var task = manager.AddTask(0.25f, "beat", _ => runs++, -1);
        task.Start();
        Tick(host, manager, 0.25);

        // An unknown ID is ignored without a log entry, unlike a real removal, which logs the
        // description as an error.
        manager.RemoveTask("no-such-task");
        Assert.Empty(log.Entries);
        manager.RemoveTask(task.Id);
        Assert.Equal(new[] { ("Reomve______beat", LogKind.Error) }, log.Entries);

        for (int i = 0; i < 4; i++) Tick(host, manager, 0.25);
        Assert.Equal(1, runs);
        Assert.Empty(manager.Tasks);
    }

    [Fact]
    public void AfterTheMainThreadWasBlockedTheMissedRunsAreMadeUpOnePerTick()
    {
        using var host = new HeadlessHost();
        var manager = new NTask.TimerManager();
        int runs = 0;
        manager.AddTask(0.25f, "catch up", _ => runs++, -1).Start();

        // One step of 1.0 s makes four runs due, at 0.25, 0.5, 0.75 and 1.0 s. Each Update makes
        // up one of them, and the fifth finds nothing owed.
        host.Step(1.0);
        var afterEachTick = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            manager.Update();
            afterEachTick.Add(runs);
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 4 }, afterEachTick);
        Tick(host, manager, 0.25);
        Assert.Equal(5, runs);
    }

    [Fact]
    public void AFailingRunIsCountedAsDoneLoggedAndTheLaterTasksOfThatPollStillRun()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new NTask.TimerManager();
        int failing = 0, later = 0;
        manager.AddTask(0.25f, "broken", _ =>
        {
            failing++;
            throw new InvalidOperationException("run failed");
        }, -1).Start();
        // Added after the failing task, so it shows that the exception does not end the poll.
        manager.AddTask(0.25f, "later", _ => later++, -1).Start();

        host.Step(0.25);
        manager.Update();
        Assert.Equal((1, 1), (failing, later));
        Assert.Single(log.Entries, e => e == ("System.InvalidOperationException: run failed", LogKind.Exception));

        // The failed run counted: nothing more until the next one is due.
        manager.Update();
        Assert.Equal((1, 1), (failing, later));
    }

    [Fact]
    public void AFailingLastRunLeavesTheTaskToRunAgainOneDurationLater()
    {
        using var host = new HeadlessHost();
        var manager = new NTask.TimerManager();
        int calls = 0;
        manager.AddTask(0.25f, "last", _ =>
        {
            if (++calls == 1) throw new InvalidOperationException("first try fails");
        }, 1).Start();

        Tick(host, manager, 0.25);
        // The failure moves the due time on to 0.5 s but does not use up the single run, so the
        // task stays listed. The second call succeeds, and the task is gone after one more poll.
        Assert.Single(manager.Tasks);
        Tick(host, manager, 0.25);
        Assert.Equal(2, calls);
        manager.Update();
        Assert.Empty(manager.Tasks);
    }

    [Fact]
    public void ATaskFailingOnEveryTickLogsItsFirstFailureInFullThenOneCountedLinePerSecond()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new NTask.TimerManager();
        manager.AddTask(0.01f, "always broken", _ => throw new InvalidOperationException("no luck"), -1).Start();

        // 250 polls, 10 ms apart: 2.5 s of failing.
        for (int i = 0; i < 250; i++) Tick(host, manager, 0.01);

        Assert.Single(log.Entries, e => e.Kind == LogKind.Exception);
        var counted = log.Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message).ToArray();
        // The first failure comes at 0.01 s, so about one and two seconds later a counted line is
        // due; a third would need more than the 2.5 s simulated.
        Assert.Equal(2, counted.Length);
        Assert.All(counted, line => Assert.Matches(@"^Task 'always broken' failed \d+ more times since the last report: no luck$", line));
        // Every failure after the first is in a count.
        int reported = counted.Sum(line => int.Parse(line.Split(' ')[4]));
        // The description contains a space, which puts the number at index 4 of the split line. At
        // most 249 of the 250 failures can be counted, the first being logged in full; those after
        // the second line are still unreported, hence the lower bound.
        Assert.InRange(reported, 190, 249);
    }

    [Fact]
    public void TheSystemTimerPollsOnTheMainThreadAndTheFacadeTakesMilliseconds()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05 };
        using var log = new LogCapture();
        var runs = new List<(double Time, bool OnMain)>();
        var counted = NTask.AddTask(200, "counted", _ => runs.Add((Clock.RealTimeSinceStartup, AppInfo.IsMainThread)), 3);
        counted.Start();
        int endless = 0;
        // The float overload takes seconds, so this is 50 ms, whereas the int 200 above is
        // milliseconds.
        var forever = NTask.AddTask(0.05f, "forever", _ => endless++, 0);
        forever.Start();

        // Waits for the removal as well as the third run, since the task may leave the list only
        // on a later poll.
        Assert.True(RunPaced(host, () => runs.Count == 3 && !NTask.TimerManager.Instance.Tasks.Contains(counted)));
        for (int k = 0; k < 3; k++)
        {
            // Never early; how late depends on when the timer's posts arrive.
            Assert.True(runs[k].Time >= 0.2 * (k + 1) - 1e-6, $"run {k + 1} came at {runs[k].Time} s");
            Assert.True(runs[k].OnMain);
        }

        Assert.True(endless > 0);
        forever.RemoveTask(forever.Id);
        Assert.Contains(("Reomve______forever", LogKind.Error), log.Entries);
        Assert.True(RunPaced(host, () => !NTask.TimerManager.Instance.Tasks.Contains(forever)));
    }

    [Fact]
    public void TheSystemTimerFollowsTheHubIntoTheNextSceneAndIsReleasedWhenTheRunEnds()
    {
        using var scenes = new TwoScenes();
        // Not a using declaration, because the host must be disposed before the last assertion;
        // the finally block does so even when an earlier one fails.
        var host = new HeadlessHost { FrameSeconds = 0.05 };
        var manager = new NTask.TimerManager();
        try
        {
            host.LoadFirstScene("First");
            // From here the system timer drives the manager; the test never calls Update itself.
            manager.OnCreat();
            int runs = 0;
            manager.AddTask(0.05f, "across", _ => runs++, -1).Start();
            Assert.True(RunPaced(host, () => runs > 0));

            Stage.LoadScene("Second");
            int atSwitch = runs;
            // Asks for at least three further runs, so a single leftover poll from the first scene
            // is not enough.
            Assert.True(RunPaced(host, () => runs > atSwitch + 2));
            Assert.True(manager.TimerArmed);
        }
        finally
        {
            host.Dispose();
        }
        Assert.False(manager.TimerArmed);
    }

    /// <summary>Runs frames a little apart in wall time, so the timer's posts are served, until the condition holds.</summary>
    private static bool RunPaced(HeadlessHost host, Func<bool> condition)
    {
        // Measured in wall time because the manual clock moves only when Step is called.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > Bound) return false;
            host.Step(host.FrameSeconds);
            // Gives the system timer real time to post; without it the frames would race ahead of
            // the polls.
            Thread.Sleep(2);
        }
        return true;
    }
}
