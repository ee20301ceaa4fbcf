/*
 * Covers routines, which are iterators that a component owns and the host resumes frame by frame,
 * together with the asset operations they can wait for. The tests start a routine on a Counter,
 * used here merely as an owner, and then step or advance the host. Lists and counters filled by
 * the routine bodies show when each one resumed. Routines end by finishing, by being stopped, or
 * with their entity.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests
{
    private static IEnumerator WaitThenMark(double seconds, List<long> resumedAtFrame)
    {
        yield return new WaitSeconds(seconds);
        // The frame number is stored rather than a flag, so a test can tell exactly when the wait
        // ended and that it ended once.
        resumedAtFrame.Add(Clock.FrameCount);
    }

    [Fact]
    public void AGameTimeWaitResumesOnTheFirstFrameAtOrAfterItsEnd()
    {
        using var host = new HeadlessHost();
        var owner = new Entity("o").AddComponent<Counter>();
        var resumed = new List<long>();
        owner.StartRoutine(WaitThenMark(4.8, resumed));

        // After 47 steps of 0.1 the clock is near 4.7, short of 4.8; the next step reaches the
        // end, so the routine resumes in frame 48.
        for (int i = 0; i < 47; i++) host.Step(0.1);
        Assert.Empty(resumed);
        host.Step(0.1);

        Assert.Equal(new long[] { 48 }, resumed);
        // Compared to nine decimals because adding 0.1 repeatedly is not exact in binary floating
        // point.
        Assert.Equal(4.8, Clock.Time, 9);
    }

    [Fact]
    public void AGameTimeWaitDoesNotEndWhileTimeIsFrozen()
    {
        using var host = new HeadlessHost();
        var owner = new Entity("o").AddComponent<Counter>();
        var resumed = new List<long>();
        Clock.TimeScale = 0;
        owner.StartRoutine(WaitThenMark(1, resumed));
        // Ten seconds pass while game time stands still, so none of them count towards the wait.
        host.Advance(10);
        Assert.Empty(resumed);

        Clock.TimeScale = 1;
        // The full second is still needed after the thaw, and it completes the wait.
        host.Advance(1);
        Assert.Single(resumed);
    }

    [Fact]
    public void RealTimeWaitsIgnoreTheTimeScale()
    {
        using var host = new HeadlessHost();
        var owner = new Entity("o").AddComponent<Counter>();
        bool done = false;
        Clock.TimeScale = 0;
        owner.StartRoutine(Body());
        host.Advance(0.5);
        Assert.True(done);

        IEnumerator Body()
        {
            // With the time scale at zero a game-time wait would never end, so done can only
            // become true through real time.
            yield return new WaitRealSeconds(0.5);
            done = true;
        }
    }

    [Fact]
    public void RoutinesWaitForConditionsOperationsAndOtherRoutines()
    {
        using var res = new TempResources();
        res.Write("Data/x.txt", "hello");
        using var capture = new LogCapture();
        using var host = new HeadlessHost();
        var owner = new Entity("o").AddComponent<Counter>();
        bool flag = false;
        var log = new List<string>();

        // The handle is kept so that Outer can wait on a routine that is already running
        // separately.
        var inner = owner.StartRoutine(Inner());
        owner.StartRoutine(Outer());
        // Runs frames while the flag is false, to show that the condition really holds Outer back.
        host.RunFrames(2);
        Assert.DoesNotContain("condition", log);
        flag = true;
        Assert.True(host.RunUntil(() => log.Contains("outer.end")), $"frame {Clock.FrameCount} log {string.Join(",", log)} {string.Join("\n", capture.Entries)}");

        Assert.Equal(new[] { "inner.end", "waited.inner", "nested", "condition", "loaded hello", "outer.end" }, log);

        IEnumerator Inner()
        {
            yield return null;
            log.Add("inner.end");
        }

        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested");
        }

        IEnumerator Outer()
        {
            yield return inner;
            log.Add("waited.inner");
            // Yielding a bare enumerator runs it to its end as a nested routine before Outer goes
            // on.
            yield return Nested();
            yield return new WaitUntil(() => flag);
            log.Add("condition");
            // The path is given without the .txt extension the file was written with.
            var request = Assets.LoadAsync<TextAsset>("Data/x");
            yield return request;
            log.Add("loaded " + ((TextAsset)request.Asset).Text);
            log.Add("outer.end");
        }
    }

    [Fact]
    public void StoppingByHandleByEnumeratorOrAllEndsTheRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new Entity("o").AddComponent<Counter>();
        int a = 0, b = 0, c = 0;
        var byHandle = owner.StartRoutine(Forever(() => a++));
        var enumerator = Forever(() => b++);
        owner.StartRoutine(enumerator);
        owner.StartRoutine(Forever(() => c++));
        owner.StopRoutine(byHandle);
        owner.StopRoutine(enumerator);
        // Stopping a null handle must be harmless. The cast chooses the overload, since a bare
        // null would fit the enumerator version as well.
        owner.StopRoutine((RoutineHandle)null);
        host.RunFrames(3);
        // Both bodies ticked once inside StartRoutine and were stopped before any frame, so they
        // stay at 1.
        Assert.Equal((1, 1), (a, b));
        // One tick at the start and one in each of three frames.
        Assert.Equal(4, c);
        owner.StopAllRoutines();
        host.RunFrames(3);
        Assert.Equal(4, c);
        Assert.True(byHandle.IsFinished);
    }

    [Fact]
    public void ARoutineStopsWhenItsEntityIsDestroyed()
    {
        using var host = new HeadlessHost();
        var e = new Entity("o");
        var owner = e.AddComponent<Counter>();
        int n = 0;
        var h = owner.StartRoutine(Forever(() => n++));
        host.RunFrames(2);
        e.Destroy();
        host.RunFrames(3);
        Assert.True(h.IsFinished);
        // One tick at the start plus two frames makes 3; the frames after Destroy add none.
        Assert.Equal(3, n);
    }

    private static IEnumerator Forever(Action tick)
    {
        // The loop has no end of its own; the yield in each pass hands control back, so it ticks
        // once per resume until stopped.
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void AnAsynchronousLoadCompletesOnALaterFrameAndAMissingOneGivesNull()
    {
        using var res = new TempResources();
        res.Write("Data/y.txt", "y");
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var found = Assets.LoadAsync<TextAsset>("Data/y");
        var missing = Assets.LoadAsync<TextAsset>("Data/none");
        // Even a small file is not ready within the call itself; completion is seen only after the
        // host has run frames.
        Assert.False(found.IsDone);
        host.RunUntil(() => found.IsDone && missing.IsDone);
        Assert.True(found.Asset != null, string.Join("\n", log.Entries));
        Assert.Equal("y", ((TextAsset)found.Asset).Text);
        // A missing asset still completes its request, so waiting code is released and has to
        // check Asset for null.
        Assert.Null(missing.Asset);
        // The file exists, but only as text, so loading it as a Picture gives null.
        Assert.Null(Assets.Load<Picture>("Data/y"));
    }

    [Fact]
    public void UnloadingUnusedAssetsReportsProgressAndFinishes()
    {
        using var res = new TempResources();
        for (int i = 0; i < 100; i++) res.Write($"Many/t{i}.txt", i.ToString());
        using var host = new HeadlessHost();
        Assert.Equal(100, Assets.LoadAll<TextAsset>("Many").Count);
        var op = Assets.UnloadUnused();
        host.Step(0.016);
        // One step must leave the work partly done, which shows that unloading is spread over
        // frames; the 100 assets give it enough to do.
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        host.RunUntil(() => op.IsDone);
        Assert.Equal(1f, op.Progress);
    }
}
