/*
 * Checks the frame-driven scheduler behind MTask by recording when callbacks run. A test creates a
 * HeadlessHost with a fixed frame length, adds tasks through MTask, moves the manual clock with
 * Step, Advance or RunFrames, and compares the GameClock.Ms values noted by the callbacks with
 * exact times. NTimer.InstancPulse, the scheduler these tasks go to, is read for how many tasks it
 * holds and in which table. A new host brings a new scheduler, so tasks do not leak from one test
 * into the next.
 */
using Engine;
using NFramework;

namespace Timer.Tests;

/// <summary>The frame-driven scheduler through its facade, ticked by the frame loop on a manual clock.</summary>
public class MTaskTests
{
    // A task is filed at the end of the first tick after it was added; with 50 ms frames that tick comes
    // before a 100 ms task is due, so due times are met exactly.
    private static HeadlessHost NewHost(double frameSeconds = 0.05) => new() { FrameSeconds = frameSeconds };

    /// <summary>
    /// A count of 0 gives one run, just as 1 does. With 3 the runs fall at 100, 200 and 300 ms, and
    /// the rest of the 1050 ms simulated shows that no fourth follows.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 100 })]
    [InlineData(1, new long[] { 100 })]
    [InlineData(3, new long[] { 100, 200, 300 })]
    public void ACountedTaskRunsOnTheFirstTicksAtOrAfterItsDueTimesThenLeavesTheTables(int count, long[] expected)
    {
        using var host = NewHost(0.05);
        var runs = new List<long>();
        MTask.AddTask(100, "x", _ => { runs.Add(GameClock.Ms); }, count).Start();

        // This tick, at 50 ms, files the task before it is due, so the tables must hold exactly
        // one.
        host.Step(0.05);
        Assert.Equal(1, NTimer.InstancPulse.TasksCount());
        host.Advance(1.0);

        Assert.Equal(expected, runs);
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
    }

    [Fact]
    public void AnEndlessTaskRunsUntilRemovedAndIsNeverCalledAfterwards()
    {
        using var host = NewHost();
        int runs = 0;
        var task = MTask.AddTask(100, "endless", _ => { runs++; }, -1);
        task.Start();
        host.Advance(1.0);
        // Runs fall at 100, 200 and so on up to 1000 ms; the tick that ends the second counts,
        // hence ten.
        Assert.Equal(10, runs);

        Assert.True(MTask.RemoveTask(task));
        host.Advance(1.0);

        Assert.Equal(10, runs);
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
        Assert.True(task.IsRemove);
    }

    [Fact]
    public void ADelayReturningCallbackSetsTheIntervalBeforeEachFollowingRun()
    {
        using var host = NewHost();
        var runs = new List<long>();
        // The lambda returns a value, which becomes the next delay. The 100 ms given here decides
        // the first run alone: then 100 + 500 = 600 and 600 + 500 = 1100, while 1600 lies beyond
        // the 1.2 s simulated.
        MTask.AddTask(100, "grow", _ =>
        {
            runs.Add(GameClock.Ms);
            return 500;
        }, -1).Start();

        host.Advance(1.2);

        Assert.Equal(new long[] { 100, 600, 1100 }, runs);
    }

    [Fact]
    public void AFarTaskWaitsInTheFarTableUntilAScanFindsItNearAndStillRunsOnTime()
    {
        using var host = NewHost(0.1);
        var runs = new List<long>();
        MTask.AddTask(60000, "far", _ => { runs.Add(GameClock.Ms); }, 1).Start();

        // Scans come on every 301st tick: the 301st frame, at 30.1 s, is the first.
        host.RunFrames(300);
        Assert.Equal("RackTasksDes:/nStrideTasksDes:---[far]---", NTimer.InstancPulse.LogTask());
        host.RunFrames(1);
        Assert.Equal("RackTasksDes:---[far]---/nStrideTasksDes:", NTimer.InstancPulse.LogTask());

        // From 30.1 s this reaches 60.1 s, one frame past the due time, so changing tables must
        // not have shifted the run.
        host.Advance(30.0);
        Assert.Equal(new long[] { 60000 }, runs);
    }

    [Fact]
    public void APausedRepeatingTaskRunsWhenItsTimeLeftIsUsedUpAndThenKeepsItsInterval()
    {
        using var host = NewHost(0.1);
        using var log = new LogCapture();
        var runs = new List<long>();
        var task = MTask.AddTask(1000, "beat", _ => { runs.Add(GameClock.Ms); }, -1);
        task.Start();
        host.Advance(0.7);

        Assert.True(MTask.PauseTask(task));
        Assert.Equal(BaseTask.TaskState.Pause, task.RunState);
        // Pausing at 700 ms leaves the unused time in delay: 1000 - 700 = 300.
        Assert.Equal(300, task.delay);
        host.Advance(2.0);
        Assert.Empty(runs);

        Assert.True(MTask.GoOnTask(task.ID));
        Assert.Contains(("GoOn", LogKind.Error), log.Entries);
        host.Advance(2.4);

        // Resumed at 2700 ms, the task spends its remaining 300 ms and runs at 3000, then goes
        // back to 1000 ms steps although delay had held 300.
        Assert.Equal(new long[] { 3000, 4000, 5000 }, runs);
    }

    [Fact]
    public void UnknownIdentifiersAreRefusedAndOnlyPausingAndResumingSayWhy()
    {
        using var host = NewHost(0.1);
        using var log = new LogCapture();

        Assert.False(MTask.PauseTask("never-added"));
        Assert.False(MTask.GoOnTask("also-never-added"));
        Assert.False(MTask.RemoveTask("not-there"));
        Assert.False(MTask.RemoveTask(""));
        Assert.False(MTask.RemoveTask((MTask)null));

        // The whole log is compared, so the three refused removals must have written nothing.
        Assert.Equal(
            new[] { ("不存在此任务 ID:never-added", LogKind.Error), ("不存在此任务 ID:also-never-added", LogKind.Error) },
            log.Entries);
    }

    [Fact]
    public void RemovingATaskBeforeItsFirstTickFailsAndLeavesItRunning()
    {
        using var host = NewHost(0.1);
        int runs = 0;
        var task = MTask.AddTask(100, "early", _ => { runs++; }, 1);
        task.Start();

        // No tick has passed, so the task is not filed yet and cannot be found by its ID. It is
        // filed afterwards all the same and has its one run.
        Assert.False(MTask.RemoveTask(task.ID));
        host.Advance(0.5);

        Assert.Equal(1, runs);
    }

    [Fact]
    public void StartThenDelayMakesAFiledTaskDueAtTheNextTickAndLaterRunsWaitTheDelay()
    {
        using var host = NewHost(0.1);
        var runs = new List<long>();
        var task = MTask.AddTask(1000, "now", _ => { runs.Add(GameClock.Ms); }, 2);
        host.Step(0.1);

        task.StartThenDelay();
        host.Step(0.1);
        Assert.Equal(new long[] { 200 }, runs);

        // This ends at 2200 ms, just when a third run would be due, so the count of 2 is what
        // stops it.
        host.Advance(2.0);
        Assert.Equal(new long[] { 200, 1200 }, runs);
    }

    [Fact]
    public void ATaskAddedButNeverStartedIsFiledAndNeverCalled()
    {
        using var host = NewHost(0.1);
        int runs = 0;
        MTask.AddTask(0, "idle", _ => { runs++; }, 1);

        host.Advance(3.0);

        Assert.Equal(0, runs);
        // A delay of 0 does not start a task: without Start it stays in the tables, using up none
        // of its count.
        Assert.Equal(1, NTimer.InstancPulse.TasksCount());
    }

    [Fact]
    public void CallbacksMayRemoveThemselvesAndAddTasksThatRunFromTheNextTick()
    {
        using var host = NewHost();
        var calls = new List<(string, long)>();
        // Declared before the assignment because the callback refers to the variable; by the time
        // it runs, the variable holds the task.
        MTask first = null;
        first = MTask.AddTask(100, "first", _ =>
        {
            calls.Add(("first", GameClock.Ms));
            MTask.RemoveTask(first);
            // Added during the tick at 100 ms, this task runs at 150 ms and not within the same
            // tick, even with a delay of 0.
            MTask.AddTask(0, "second", _ => { calls.Add(("second", GameClock.Ms)); }, 1).StartThenDelay();
        }, -1);
        first.Start();

        host.Advance(1.0);

        Assert.Equal(new[] { ("first", 100L), ("second", 150L) }, calls);
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
    }

    [Fact]
    public void AFailingTaskIsLoggedAndRetriedEachTickWhileOtherTasksAndNewOnesCarryOn()
    {
        using var host = NewHost();
        using var log = new LogCapture();
        int failures = 0, healthy = 0, late = 0;
        MTask.AddTask(100, "broken", _ =>
        {
            failures++;
            throw new InvalidOperationException("task failed");
        }, 1).Start();
        MTask.AddTask(100, "healthy", _ => { healthy++; }, -1).Start();
        host.Advance(0.3);

        MTask.AddTask(100, "late", _ => { late++; }, 1).Start();
        host.Advance(0.3);

        // Due from 100 ms on, it fails on each of the eleven ticks from then to 600 ms, keeping its due time.
        Assert.Equal(11, failures);
        // The healthy task runs at 100, 200 and so on to 600 ms, six times. The late one, added at
        // 300 ms, runs at 400, so a throwing neighbour blocks neither running nor filing.
        Assert.Equal(6, healthy);
        Assert.Equal(1, late);
        // In full once; the later failures wait for the counted line, at most one a second.
        Assert.Single(log.Entries, e => e == ("System.InvalidOperationException: task failed", LogKind.Exception));

        host.Advance(1.0);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Error && e.Message.StartsWith("Task 'broken' failed ", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void TasksDueOnTheSameTickRunInTheOrderTheyWereFiled()
    {
        using var host = NewHost();
        var order = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // A for loop has one variable for all its closures; without this copy every callback
            // would record 40.
            int n = i;
            MTask.AddTask(100, "t" + n, _ => { order.Add(n); }, 1).Start();
        }
        host.Advance(0.2);
        Assert.Equal(Enumerable.Range(0, 40), order);
    }

    [Fact]
    public void AFarTaskStartedAgainWithAShortDelayMovesNearAtTheNextScan()
    {
        using var host = NewHost(0.1);
        var runs = new List<long>();
        var task = MTask.AddTask(60000, "far", _ => { runs.Add(GameClock.Ms); }, 1);
        task.Start();
        host.RunFrames(10);
        // Start takes up the shorter delay, but the task still sits in the far table, where only a
        // scan looks. It therefore runs at 30.1 s, long after the new due time and long before the
        // old one.
        task.delay = 100;
        task.Start();

        // The first scan comes at the 301st frame (30.1 s); the task runs in that tick.
        host.RunFrames(290);
        Assert.Empty(runs);
        host.RunFrames(1);
        Assert.Equal(new long[] { 30100 }, runs);
    }

    [Fact]
    public void TheTimerHelperSurvivesASceneChangeAndANewHostGetsAFreshScheduler()
    {
        NTimer before;
        using (var scenes = new TwoScenes())
        using (var host = NewHost())
        {
            host.LoadFirstScene("First");
            int runs = 0;
            MTask.AddTask(100, "across", _ => { runs++; }, -1).Start();
            host.Advance(0.5);
            Stage.LoadScene("Second");
            host.Advance(0.5);

            // Five runs before the change and five after: the scene change costs none.
            Assert.Equal(10, runs);
            Assert.NotNull(Stage.Find("TimerHelper"));
            before = NTimer.InstancPulse;
        }

        using var next = NewHost(0.1);
        int fresh = 0;
        MTask.AddTask(100, "fresh", _ => { fresh++; }, 1).Start();
        next.Advance(0.5);

        Assert.NotSame(before, NTimer.InstancPulse);
        Assert.Equal(1, fresh);
        // The endless task of the earlier host would still be counted here if it had been carried
        // over.
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
    }
}
