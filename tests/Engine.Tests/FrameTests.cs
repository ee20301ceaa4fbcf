/*
 * Pins the order and timing of the frame loop: component callbacks, fixed steps, routines, posted
 * work, messages, activation and destruction. Each test opens a HeadlessHost, builds entities,
 * drives frames by hand where it needs them, and compares what was recorded. Recorder.Calls is one
 * static list shared by all Recorder components, so tests that read it clear it before the part
 * they measure. The small private components act from inside a callback or count what reaches
 * them.
 */
using Engine;

namespace Engine.Tests;

public class FrameTests
{
    [Fact]
    public void CallbacksOfAFrameComeInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var e = new Entity("a");
        e.AddComponent<Recorder>();
        var helper = e.AddComponent<Counter>();
        // The routine runs up to its first yield inside this call, which is why "routine.begin" is
        // recorded before any frame and ahead of "a.start".
        helper.StartRoutine(RecordEachFrame());
        host.Context.Post(_ => Recorder.Calls.Add("posted"), null);

        host.Step(0.02);

        // Fixed steps come before starts, so a new component's first fixed step is in its second frame.
        Assert.Equal(new[]
        {
            "a.create", "a.enable", "routine.begin",
            "a.start", "a.frame", "routine.resume", "posted", "a.late", "routine.frameEnd",
        }, Recorder.Calls);

        Recorder.Calls.Clear();
        // The component has started by now, so the 0.02 s of this frame brings its first fixed
        // step, ahead of the frame callback. The start, the routine and the posted item are used
        // up and do not come again.
        host.Step(0.02);
        Assert.Equal(new[] { "a.fixed", "a.frame", "a.late" }, Recorder.Calls);

        Recorder.Calls.Clear();
        host.RequestQuit();
        // The request itself is not what the test reads: the quit callback is expected as the last
        // call of the step that follows it.
        host.Step(0.02);
        Assert.Equal("a.quit", Recorder.Calls[^1]);
        host.Shutdown();
        // Shutdown tears down the entities that are still alive, disabling a component before
        // destroying it. Just the last two calls are compared, as the quit step's own calls are
        // still in the list.
        Assert.Equal(new[] { "a.disable", "a.destroyed" }, Recorder.Calls.Skip(Recorder.Calls.Count - 2));
    }

    /// <summary>
    /// Marks the points where a routine goes on: at once up to the first yield, after the next
    /// frame callbacks for null, and after the late callbacks for WaitFrameEnd.
    /// </summary>
    private static System.Collections.IEnumerator RecordEachFrame()
    {
        Recorder.Calls.Add("routine.begin");
        yield return null;
        Recorder.Calls.Add("routine.resume");
        yield return WaitFrameEnd.Instance;
        Recorder.Calls.Add("routine.frameEnd");
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrameAndRunsChildrenFirst()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var parent = new Entity("parent");
        parent.AddComponent<Recorder>().Label = "parent";
        var child = new Entity("child");
        child.SetParent(parent);
        child.AddComponent<Recorder>().Label = "child";
        var killer = new Entity("killer").AddComponent<KillOnFrame>();
        killer.Victim = parent;
        // This frame gets the starts over with and is the killer's first; the destroy comes in its
        // second, after the list is cleared.
        host.Step(0.016);
        Recorder.Calls.Clear();

        host.Step(0.016);

        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(Stage.Find("parent"));
        Assert.True(killer.VictimAliveRightAfterDestroy, "destroy must not tear down at once inside a frame");
        // Other callbacks are filtered out, so the order checked is that of the destructions
        // alone: child before parent.
        var destroyed = Recorder.Calls.Where(c => c.EndsWith(".destroyed")).ToList();
        Assert.Equal(new[] { "child.destroyed", "parent.destroyed" }, destroyed);
    }

    /// <summary>
    /// Destroys its victim from inside a frame callback and notes at once whether the victim still
    /// counts as alive.
    /// </summary>
    private sealed class KillOnFrame : Component
    {
        public Entity Victim;
        public bool VictimAliveRightAfterDestroy;
        private int frames;

        protected internal override void OnFrame()
        {
            if (++frames != 2) return;
            Victim.Destroy();
            // Both the entity's own flag and the lookup by name must still hold right after the
            // call, so other callbacks of the same frame can go on using the victim.
            VictimAliveRightAfterDestroy = Victim.IsAlive && Stage.Find("parent") != null;
        }
    }

    [Fact]
    public void AnExceptionInOneFrameCallbackIsLoggedAndTheNextComponentStillRuns()
    {
        // Declared before the host and so disposed after it: the capture outlasts the host's
        // shutdown.
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        new Entity("bad").AddComponent<Faulty>();
        var counter = new Entity("good").AddComponent<Counter>();

        host.RunFrames(3);

        Assert.Equal(3, counter.Frames);
        // Three frames give three entries, so a component that throws is called again in the next
        // frame and not switched off.
        Assert.Equal(3, log.Entries.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("boom")));
    }

    [Fact]
    public void PostsFromAWorkerThreadRunOnTheMainThreadInOrder()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            // The number travels as the state argument because a lambda would capture the loop's
            // single variable i and could read a later value by the time it runs.
            for (int i = 0; i < 100; i++) host.Context.Post(s => seen.Add(((int)s!, Environment.CurrentManagedThreadId)), i);
        });
        worker.Start();
        // After the join all 100 posts are queued, so an empty list proves that posting alone runs
        // nothing, on either thread.
        worker.Join();
        Assert.Empty(seen);

        host.Step(0.016);

        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
    }

    [Fact]
    public void ItemsPostedWhileThePassRunsWaitForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        host.Context.Post(_ =>
        {
            order.Add("first");
            // Posted while the queue is being worked off. If the same pass took it too, an item
            // that posts itself again would keep the frame from ending.
            host.Context.Post(_ => order.Add("second"), null);
        }, null);
        host.Step(0.016);
        Assert.Equal(new[] { "first" }, order);
        host.Step(0.016);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void ComponentsOnAnInactiveEntityAreCreatedWhenItFirstBecomesActive()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var e = new Entity("late");
        // Switched off before the component is added; on an active entity, create and enable would
        // be called during AddComponent.
        e.SetActive(false);
        e.AddComponent<Recorder>().Label = "late";
        host.Step(0.016);
        Assert.Empty(Recorder.Calls);

        e.SetActive(true);
        // No step lies between the switch and this check: create and enable run inside SetActive
        // itself.
        Assert.Equal(new[] { "late.create", "late.enable" }, Recorder.Calls);
        e.SetActive(false);
        Assert.Equal("late.disable", Recorder.Calls[^1]);
    }

    [Fact]
    public void AComponentWaitingToStartStartsOnceOnTheFirstFrameItIsActiveAndEnabled()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var e = new Entity("late");
        var r = e.AddComponent<Recorder>();
        // Each of the two switches must hold the start back by itself: in the first frame the
        // component is disabled, in the second it is enabled but its entity is inactive.
        r.Enabled = false;
        host.Step(0.016);
        r.Enabled = true;
        e.SetActive(false);
        host.Step(0.016);
        Assert.DoesNotContain("late.start", Recorder.Calls);

        // Switched on and off and on again before a frame: still one start.
        e.SetActive(true);
        e.SetActive(false);
        e.SetActive(true);
        host.Step(0.016);
        host.Step(0.016);
        // Two frames have run since, so a start queued once per activation, or repeated in the
        // second frame, would show up as a duplicate.
        Assert.Single(Recorder.Calls, "late.start");
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatedGameTime()
    {
        using var host = new HeadlessHost();
        var c = new Entity("f").AddComponent<FixedCounter>();
        // A frame of zero length starts the component without adding game time, since a new
        // component gets no fixed step in its first frame.
        host.Step(0);
        host.Step(0.05);
        // With steps of 0.02 s, 0.05 s holds two and leaves 0.01. The next 0.03 brings that to
        // 0.04, which is two more and makes four in all.
        Assert.Equal(2, c.Steps);
        host.Step(0.03);
        Assert.Equal(4, c.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;

        protected internal override void OnFixedStep() => Steps++;
    }

    [Fact]
    public void SendMessageCallsTheMethodOnEveryComponentThatHasIt()
    {
        using var host = new HeadlessHost();
        var e = new Entity("m");
        var a = e.AddComponent<Spawnable>();
        var b = e.AddComponent<Spawnable>();
        e.AddComponent<Counter>();
        // The handler is found by name and may be private, as OnSpawn is below. Both components of
        // the same type are called, not just the first.
        e.SendMessage("OnSpawn");
        Assert.Equal(1, a.Spawns);
        Assert.Equal(1, b.Spawns);
    }

    private sealed class Spawnable : Component
    {
        public int Spawns;

        private void OnSpawn() => Spawns++;
    }

    [Fact]
    public void AMessageHandlerThatThrowsIsLoggedAndTheOthersStillHearTheMessageWithOrWithoutAnArgument()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var e = new Entity("m");
        // Added ahead of the listener, so an exception that ended the delivery would leave the
        // listener with nothing.
        e.AddComponent<Thrower>();
        var ear = e.AddComponent<Ear>();

        e.SendMessage("OnHit");
        // The argument picks the overload: without one OnHit() is called, with a string
        // OnHit(string).
        e.SendMessage("OnHit", "by name");

        Assert.Equal(new[] { "hit", "hit by name" }, ear.Heard);
        var thrown = log.Entries.Where(x => x.Kind == LogKind.Exception).Select(x => x.Message).ToArray();
        Assert.Equal(2, thrown.Length);
        Assert.All(thrown, m => Assert.StartsWith("System.InvalidOperationException: on purpose", m));
    }

    private sealed class Thrower : Component
    {
        private void OnHit() => throw new InvalidOperationException("on purpose");

        private void OnHit(string how) => throw new InvalidOperationException("on purpose " + how);
    }

    private sealed class Ear : Component
    {
        public readonly List<string> Heard = new();

        private void OnHit() => Heard.Add("hit");

        private void OnHit(string how) => Heard.Add("hit " + how);
    }

    [Fact]
    public void SwitchingAnotherTreeFromADisableOrEnableCallbackKeepsEveryonesCallsInOrder()
    {
        using var host = new HeadlessHost();
        var outer = new Entity("outer");
        outer.AddComponent<Recorder>();
        var other = new Entity("other");
        other.AddComponent<Recorder>();
        // Added after the Recorder, so "outer.disable" is recorded before the other tree is
        // switched, in the middle of the outer tree's own walk.
        outer.AddComponent<Switcher>().Target = other;
        foreach (var (name, parent) in new[] { ("a", outer), ("b", outer), ("otherChild", other) })
        {
            var child = new Entity(name);
            child.SetParent(parent);
            child.AddComponent<Recorder>();
        }

        Recorder.Calls.Clear();
        outer.SetActive(false);
        // The nested switch runs through the whole other tree before the outer walk goes on to its
        // children a and b, and no call is lost or doubled.
        Assert.Equal(new[] { "outer.disable", "other.disable", "otherChild.disable", "a.disable", "b.disable" }, Recorder.Calls);
        Assert.False(other.ActiveInHierarchy || other.GetChild(0).ActiveInHierarchy);

        Recorder.Calls.Clear();
        outer.SetActive(true);
        Assert.Equal(new[] { "outer.enable", "other.enable", "otherChild.enable", "a.enable", "b.enable" }, Recorder.Calls);
        Assert.True(outer.GetChild(1).ActiveInHierarchy && other.GetChild(0).ActiveInHierarchy);
    }

    /// <summary>Switches its target along with its own entity.</summary>
    private sealed class Switcher : Component
    {
        public Entity Target;

        /// <summary>
        /// AddComponent already calls this on an active entity, before the caller can set Target,
        /// hence the null check.
        /// </summary>
        protected internal override void OnEnable() => Target?.SetActive(true);

        protected internal override void OnDisable() => Target?.SetActive(false);
    }
}
