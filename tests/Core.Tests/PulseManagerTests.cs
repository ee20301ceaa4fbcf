/*
 * Pins PulseManager, which passes the engine's frame, fixed, late and destruction phases on to
 * static callback lists and runs routines. Its state lives on a PulseController entity that the
 * first operation creates in the active scene, so it ends together with that scene. The tests
 * register callbacks, advance time with the host's Step and compare counts. The host must exist
 * before the first PulseManager call.
 */
using System.Collections;
using Engine;
using NFramework;

namespace Core.Tests;

public class PulseManagerTests
{
    private const string Holder = "PulseController";

    private static readonly (string Name, string Json)[] TwoScenes =
    {
        ("First", """{ "entities": [ { "name": "One" } ] }"""),
        ("Second", """{ "entities": [ { "name": "Two" } ] }"""),
    };

    /// <summary>
    /// Ticks once as soon as it is started, since the body runs up to its first yield, and then
    /// once per frame. It never ends by itself, so a test sees it finish only when it is stopped or
    /// its holder goes.
    /// </summary>
    private static IEnumerator Ticking(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void ACallbackAddedTwiceRunsTwicePerFrameAndOneRemovalLeavesOne()
    {
        using var host = new HeadlessHost();
        int runs = 0;
        Action call = () => runs++;

        PulseManager.AddUpdateListener(call);
        PulseManager.AddUpdateListener(call);
        host.Step(0.016);
        Assert.Equal(2, runs);

        PulseManager.RemoveUpdateListener(call);
        host.Step(0.016);
        // One of the two entries is left, so this frame adds one run: 2 + 1 = 3.
        Assert.Equal(3, runs);

        PulseManager.RemoveUpdateListener(call);
        // Nothing is left to remove by now, and the extra removal must pass silently.
        PulseManager.RemoveUpdateListener(call);
        host.Step(0.016);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void ACallbackRemovedByAnEarlierOneStillRunsThatFrameButNotTheNext()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action later = () => calls.Add("later");
        Action earlier = () =>
        {
            calls.Add("earlier");
            // Removes a callback while the list that holds it is being run. The running frame
            // keeps the callbacks it began with, and the change shows from the next frame on.
            PulseManager.RemoveUpdateListener(later);
        };
        PulseManager.AddUpdateListener(earlier);
        PulseManager.AddUpdateListener(later);

        host.Step(0.016);
        Assert.Equal(new[] { "earlier", "later" }, calls);

        host.Step(0.016);
        Assert.Equal(new[] { "earlier", "later", "earlier" }, calls);
    }

    [Fact]
    public void FixedStepsAndTheLatePhaseReachTheirOwnLists()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        PulseManager.AddLateUpdateListener(() => calls.Add("late"));
        PulseManager.AddUpdateListener(() => calls.Add("frame"));
        PulseManager.AddFixedUpdateListener(() => calls.Add("fixed"));
        // A new holder gets its fixed steps once started; an empty frame starts it.
        host.Step(0);
        // The empty frame already ran the frame and late callbacks once, so those entries are
        // cleared before counting.
        calls.Clear();

        // 0.05 s of game time holds two fixed steps of 0.02 s.
        host.Step(0.05);

        // Registered as late, frame, fixed but called in phase order, so the order comes from the
        // engine. The remaining 0.01 s is too short for a third fixed step.
        Assert.Equal(new[] { "fixed", "fixed", "frame", "late" }, calls);
    }

    [Fact]
    public void AFailingCallbackIsLoggedSkipsTheRestOfItsListForThatFrameAndTheListRunsAgainNextFrame()
    {
        // Created before the host and therefore disposed after it, so the log is captured for the
        // host's whole life.
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        int after = 0;
        bool fail = true;
        PulseManager.AddUpdateListener(() =>
        {
            if (fail) throw new InvalidOperationException("listener fault");
        });
        PulseManager.AddUpdateListener(() => after++);

        host.Step(0.016);
        // The second callback stands behind the failing one in the same list and is skipped with
        // it. The exception is logged and does not leave Step.
        Assert.Equal(0, after);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("listener fault"));

        fail = false;
        host.Step(0.016);
        Assert.Equal(1, after);
    }

    [Fact]
    public void RemoveAllListenersEmptiesTheFourListsAndLeavesRoutinesRunning()
    {
        using var host = new HeadlessHost();
        int frame = 0, fixedStep = 0, late = 0, destroyed = 0, routine = 0;
        PulseManager.AddUpdateListener(() => frame++);
        PulseManager.AddFixedUpdateListener(() => fixedStep++);
        PulseManager.AddLateUpdateListener(() => late++);
        PulseManager.AddDestroyListener(() => destroyed++);
        PulseManager.StartFiber(Ticking(() => routine++));
        host.Step(0);
        host.Step(0.05);
        // The empty step gives one frame and one late call but no fixed step. The 0.05 s step adds
        // one of each and two fixed steps, which makes two everywhere.
        Assert.Equal((2, 2, 2), (frame, fixedStep, late));
        int routineBefore = routine;

        PulseManager.RemoveAllListeners();
        host.Step(0.05);
        Assert.Equal((2, 2, 2), (frame, fixedStep, late));
        // Routines are not part of the lists, so this one ticks once more in the same step that
        // leaves the three counters unchanged.
        Assert.Equal(routineBefore + 1, routine);

        // Destroying the holder would call the destruction callbacks, so the zero below shows that
        // the fourth list was emptied too.
        Stage.Find(Holder).Destroy();
        Assert.Equal(0, destroyed);
    }

    [Fact]
    public void RoutinesStopByEnumeratorByHandleOrAllAtOnceAndEmptyArgumentsDoNothing()
    {
        using var host = new HeadlessHost();
        int a = 0, b = 0, c = 0;
        var routineA = Ticking(() => a++);
        PulseManager.StartFiber(routineA);
        var handleB = PulseManager.StartFiber(Ticking(() => b++));
        PulseManager.StartFiber(Ticking(() => c++));
        // No step has run yet: starting a routine already runs it to its first yield.
        Assert.Equal((1, 1, 1), (a, b, c));

        // The casts choose between the two overloads, as a bare null would fit both.
        PulseManager.StopFiber((IEnumerator)null);
        PulseManager.StopFiber((RoutineHandle)null);
        host.Step(0.016);
        Assert.Equal((2, 2, 2), (a, b, c));

        PulseManager.StopFiber(routineA);
        PulseManager.StopFiber(handleB);
        host.Step(0.016);
        // A is stopped through its enumerator and B through its handle; only C goes on ticking.
        Assert.Equal((2, 2, 3), (a, b, c));
        Assert.True(handleB.IsFinished);

        PulseManager.StopAllFibers();
        host.Step(0.016);
        Assert.Equal((2, 2, 3), (a, b, c));
    }

    [Fact]
    public void ARemovalAsTheFirstOperationCreatesTheHolderInTheActiveScene()
    {
        using var host = new HeadlessHost();
        Assert.Empty(Roots.Named(Holder));

        // Even a removal that has nothing to remove needs the holder, and so creates it.
        PulseManager.RemoveUpdateListener(() => { });

        var holder = Assert.Single(Roots.Named(Holder));
        Assert.NotNull(holder.GetComponent<PulseController>());
        // The holder is an ordinary entity of the active scene and does not survive a scene
        // change.
        Assert.NotSame(Stage.SurvivingScene, holder.Scene);
        // Later operations use the same holder.
        PulseManager.AddUpdateListener(() => { });
        Assert.Single(Roots.Named(Holder));
    }

    [Fact]
    public void ReplacingTheHoldersSceneRunsTheDestructionCallbacksOnceAndANewHolderStartsEmpty()
    {
        using var scenes = new TempScenes(TwoScenes);
        // Declared after the scenes, so the host is disposed before the resources folder is put
        // back and deleted.
        using var host = new HeadlessHost();
        host.LoadFirstScene("First");
        int oldFrames = 0, destroyed = 0, routine = 0, newFrames = 0;
        PulseManager.AddUpdateListener(() => oldFrames++);
        PulseManager.AddDestroyListener(() => destroyed++);
        PulseManager.StartFiber(Ticking(() => routine++));
        host.Step(0.016);
        var oldHolder = Stage.Find(Holder);

        Stage.LoadScene("Second");
        host.Step(0.016);
        Assert.False(oldHolder.IsAlive);
        // Unloading the first scene destroyed the holder, which ran its destruction callbacks.
        Assert.Equal(1, destroyed);
        int routineAfter = routine;

        PulseManager.AddUpdateListener(() => newFrames++);
        host.Step(0.016);
        host.Step(0.016);

        // The old callback ran only in the frame before the change. The new holder takes over
        // neither callbacks nor routines from the old one.
        Assert.Equal(1, oldFrames);
        Assert.Equal(2, newFrames);
        Assert.Equal(routineAfter, routine);
        Assert.NotSame(oldHolder, Assert.Single(Roots.Named(Holder)));
        // Disposed early, on purpose, to show that shutting down does not run the old destruction
        // callback a second time.
        host.Dispose();
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void ChangesRacingFromSeveralThreadsAreNeverLost()
    {
        using var host = new HeadlessHost();
        const int threads = 4, perThread = 2000;
        int runs = 0;
        Action keep = () => { };
        // The first operation creates the holder, so this makes it on the main thread before the
        // workers start.
        PulseManager.AddUpdateListener(keep);
        // Releases the four threads together, so their additions and removals really compete.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                Action temp = () => { };
                PulseManager.AddUpdateListener(() => Interlocked.Increment(ref runs));
                PulseManager.AddUpdateListener(temp);
                PulseManager.RemoveUpdateListener(temp);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        host.Step(0.016);

        // Each of the 4 threads adds 2,000 lasting callbacks, so one frame must make 8,000 runs.
        // An update overwritten by another thread would lower the count.
        Assert.Equal(threads * perThread, runs);
    }

    [Fact]
    public void TheContextTakenOnTheMainThreadIsTheOneAWorkerThreadGets()
    {
        using var host = new HeadlessHost();
        var onMain = PulseManager.GetContext();
        SynchronizationContext onWorker = null;
        var worker = new Thread(() => onWorker = PulseManager.GetContext());
        worker.Start();
        worker.Join();

        Assert.Same(host.Context, onMain);
        Assert.Same(onMain, onWorker);

        int ranOn = -1;
        // Posting from a second worker shows that the context a worker was given really leads back
        // to the thread that steps the host.
        var poster = new Thread(() => onWorker.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        poster.Join();
        host.Step(0.016);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
