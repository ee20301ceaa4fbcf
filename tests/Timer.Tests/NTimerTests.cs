/*
 * Exercises the delay-based schedulers in two ways. A private NTimer is ticked by hand after
 * stepping the host, which makes its call times exact. XTask runs its callbacks away from the main
 * thread on real-time ticks but measures delays on the game clock, so those tests step the host to
 * make a task due and then wait on events or counters. The XTask scheduler is shared, so tests
 * remove their tasks in a finally block.
 */
using Engine;
using NFramework;

namespace Timer.Tests;

/// <summary>A private scheduler ticked by hand, and the timer-thread scheduler behind the worker facade.</summary>
public class NTimerTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public void ATaskThatRunsFirstIsCalledAtStartAndAgainWhenDueWhileItsStartResultIsIgnored()
    {
        using var host = new HeadlessHost();
        var timer = new NTimer();
        var calls = new List<long>();
        // The final true asks for a call at Start in addition to the scheduled run. Returning 400
        // would show up as a changed delay if the result of that first call were used.
        var task = timer.AddTask(new BaseTask(100, "first", t =>
        {
            calls.Add(GameClock.Ms);
            return 400;
        }, 1, true));

        task.Start();
        Assert.Equal(new long[] { 0 }, calls);
        // The start call's 400 was dropped: the delay is still 100 and the task is due at 0 + 100.
        Assert.Equal(100, task.delay);
        Assert.Equal(100f, task.TargetTime);

        for (int i = 0; i < 10; i++)
        {
            host.Step(0.05);
            timer.Update();
        }

        // Ten steps of 50 ms reach 500 ms, yet only the run at 100 follows. The call at Start did
        // not use up the count of 1, and the scheduled run did, so the task is gone.
        Assert.Equal(new long[] { 0, 100 }, calls);
        Assert.Equal(0, timer.TasksCount());
    }

    [Fact]
    public void AnXTaskRunsOnAWorkerThreadOnlyOnceTheGameClockReachesItsDueTime()
    {
        using var host = new HeadlessHost();
        using var ran = new ManualResetEventSlim();
        using var ticked = new ManualResetEventSlim();
        int thread = 0;
        var task = XTask.AddTask(250, "worker", _ =>
        {
            // Stored before ran.Set, so the main thread sees the value once its Wait has returned.
            thread = Environment.CurrentManagedThreadId;
            ran.Set();
        }, 1);
        task.Start();
        // The zero-delay probe is due without the game clock moving; it shows that the scheduler
        // is ticking while the 250 ms task correctly stays idle.
        var probe = XTask.AddTask(0, "probe", _ => { ticked.Set(); }, 1);
        probe.StartThenDelay();
        try
        {
            // The probe ran on a tick that saw the task filed; the game clock still stands at 0.
            Assert.True(ticked.Wait(Bound));
            Assert.False(ran.IsSet);

            host.Step(0.25);
            Assert.True(ran.Wait(Bound));
            Assert.NotEqual(AppInfo.MainThreadId, thread);
        }
        finally
        {
            // Reached on failure too, so neither task is left in the shared scheduler for the next
            // test.
            XTask.RemoveTask(task);
            XTask.RemoveTask(probe);
        }
    }

    [Fact]
    public void AnXTaskPausedResumedAndRemovedFromTheMainThreadStopsForGood()
    {
        using var host = new HeadlessHost();
        int runs = 0;
        var task = XTask.AddTask(100, "beat", _ => { Interlocked.Increment(ref runs); }, -1);
        task.Start();
        try
        {
            // Lets a whole tick pass after Start, so the pause meets a task the scheduler has
            // already had a chance to take up.
            WaitForTick();
            Assert.True(XTask.PauseTask(task));
            // Ten periods pass while paused; the tick waited for next would have run the task if
            // the pause had not held.
            host.Step(1.0);
            WaitForTick();
            Assert.Equal(0, Volatile.Read(ref runs));

            Assert.True(XTask.GoOnTask(task));
            host.Step(0.1);
            // Polls for at least one run instead of an exact count, because the worker runs on its
            // own ticks and not inside Step.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref runs) >= 1, Bound));

            Assert.True(XTask.RemoveTask(task));
            // A run may be in progress when RemoveTask returns. Waiting out a tick first keeps it
            // from being counted as a run after the removal.
            WaitForTick();
            int afterRemoval = Volatile.Read(ref runs);
            host.Step(1.0);
            WaitForTick();
            Assert.Equal(afterRemoval, Volatile.Read(ref runs));
        }
        finally
        {
            XTask.RemoveTask(task);
        }
    }

    [Fact]
    public void TicksOfTheFrameDrivenAndTheTimerThreadSchedulersNeverOverlap()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.01 };
        int inside = 0, workerRuns = 0, mainRuns = 0, overlaps = 0;
        var worker = XTask.AddTask(0, "busy", _ =>
        {
            // Marks the worker's callback as in progress and the sleep stretches it to about 3 ms,
            // giving an overlapping main tick ample time to see the flag.
            Volatile.Write(ref inside, 1);
            Thread.Sleep(3);
            Interlocked.Increment(ref workerRuns);
            Volatile.Write(ref inside, 0);
        }, -1);
        worker.StartThenDelay();
        MTask.AddTask(0, "main", _ =>
        {
            mainRuns++;
            if (Volatile.Read(ref inside) == 1) overlaps++;
        }, -1).StartThenDelay();
        try
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            // Runs until both sides have enough samples or the time limit is reached.
            while ((Volatile.Read(ref workerRuns) < 20 || mainRuns < 200) && wall.Elapsed < Bound)
            {
                host.Step(host.FrameSeconds);
                Thread.Sleep(1);
            }

            // Without these minimums, zero overlaps could simply mean that one side hardly ran.
            Assert.True(Volatile.Read(ref workerRuns) >= 20 && mainRuns >= 200);
            Assert.Equal(0, overlaps);
        }
        finally
        {
            XTask.RemoveTask(worker);
        }
    }

    /// <summary>Waits until a whole tick of the timer-thread scheduler has passed since the call.</summary>
    private static void WaitForTick()
    {
        using var ticked = new ManualResetEventSlim();
        // Filed on one tick, run on the next: the tick in progress at the call has ended by then.
        var probe = XTask.AddTask(0, "probe", _ => { ticked.Set(); }, 1);
        // The probe has a zero delay, so it comes due without a host step and the wait does not
        // disturb the game clock a test has set.
        probe.StartThenDelay();
        Assert.True(ticked.Wait(Bound));
    }
}
