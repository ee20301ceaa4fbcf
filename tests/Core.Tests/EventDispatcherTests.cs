/*
 * Checks how EventController keeps callbacks by event name and delivers them: a trigger compares
 * the payload types at once, posts the work and returns, and the callbacks run during a later host
 * Step. Most tests follow that path: open a HeadlessHost, add listeners to a fresh controller,
 * trigger, Step, then compare what the callbacks recorded. An assertion placed between trigger and
 * Step therefore checks that nothing ran early. One test uses the static EventDispatcher instead,
 * and takes its listeners off again because that table does not belong to the test.
 */
using Engine;
using NFramework;

namespace Core.Tests;

public class EventDispatcherTests
{
    private const string E = "Evt";

    /// <summary>
    /// Each row holds an addition that is accepted, a second one under the same name that must be
    /// refused, and the exact message. The message gives only the short type name with its count of
    /// type arguments, so Action&lt;int&gt; and Action&lt;string&gt; both read Action`1, and the
    /// second row's text names the same type twice.
    /// </summary>
    public static TheoryData<Action<EventController>, Action<EventController>, string> RefusedAdditions => new()
    {
        {
            c => c.AddEventListener(E, () => { }),
            c => c.AddEventListener<bool>(E, _ => { }),
            "Try to add not correct event Evt. Current type is Action, adding type is Action`1."
        },
        {
            c => c.AddEventListener<int>(E, _ => { }),
            c => c.AddEventListener<string>(E, _ => { }),
            "Try to add not correct event Evt. Current type is Action`1, adding type is Action`1."
        },
        {
            c => c.AddEventListener<bool, int>(E, (_, _) => { }),
            c => c.AddEventListener<bool, int, int>(E, (_, _, _) => { }),
            "Try to add not correct event Evt. Current type is Action`2, adding type is Action`3."
        },
    };

    [Theory]
    [MemberData(nameof(RefusedAdditions))]
    public void AnAdditionOfAnotherSignatureIsRefusedAndLeavesTheTableAsItWas(
        Action<EventController> first, Action<EventController> second, string message)
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        first(c);
        // The table hands out the same combined delegate until the list changes, so comparing by
        // reference afterwards shows that the refused addition did not touch the list, not merely
        // that it looks equal.
        var before = c.TheRouter[E];

        var e = Assert.Throws<EventException>(() => second(c));

        Assert.Equal(message, e.Message);
        Assert.Same(before, c.TheRouter[E]);
    }

    [Fact]
    public void AfterARefusedAdditionATriggerReachesOnlyTheFirstCallback()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        var calls = new List<string>();
        c.AddEventListener(E, () => calls.Add("none"));
        Assert.Throws<EventException>(() => c.AddEventListener<bool>(E, _ => calls.Add("bool")));

        // The payload-free trigger matches the first callback's signature. It must still be
        // accepted, which shows that the refusal left the event's signature as it was.
        c.TriggerEvent(E);
        host.Step(0.016);

        Assert.Equal(new[] { "none" }, calls);
    }

    [Fact]
    public void ARemovalOfAnotherSignatureNamesBothFullSignatures()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        c.AddEventListener<int>(E, _ => { });

        // Both the type and the number of parameters differ here. Unlike the refusal of an
        // addition, this message spells out the type arguments, so the two signatures can be told
        // apart.
        var e = Assert.Throws<EventException>(() => c.RemoveEventListener<string, bool>(E, (_, _) => { }));

        Assert.Equal(
            "Remove listener Evt\" failed, Current type is System.Action<System.Int32>, adding type is System.Action<System.String, System.Boolean>.",
            e.Message);
        // The refused removal must leave the int listener in place.
        Assert.True(c.ContainsEvent(E));
    }

    [Fact]
    public void ATriggerWithTheWrongPayloadIsRefusedAndPostsNothing()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        int runs = 0;
        c.AddEventListener<Record>(EventKey.OnPlayerChange, _ => runs++);
        c.AddEventListener<Record>(EventKey.OnPlayerChange, _ => runs++);
        c.AddEventListener<object>("Wide", _ => runs++);
        // Counted after the additions, so that any difference later can only come from the
        // triggers.
        int pending = host.Context.Pending;

        var none = Assert.Throws<EventException>(() => c.TriggerEvent(EventKey.OnPlayerChange));
        Assert.Throws<EventException>(() => c.TriggerEvent(EventKey.OnPlayerChange, 5));
        // A callback taking a wider type is another signature, not a match.
        var wide = Assert.Throws<EventException>(() => c.TriggerEvent("Wide", "text"));

        // The message carries the key's value: the constant is called OnPlayerChange, but its text
        // is OnTongBanChange.
        Assert.Equal("TriggerEvent OnTongBanChange error: types of parameters are not match.", none.Message);
        Assert.Equal("TriggerEvent Wide error: types of parameters are not match.", wide.Message);
        Assert.Equal(pending, host.Context.Pending);
        // The unchanged count shows that nothing was queued; the Step also shows that no listener
        // runs later, for any of the three refused triggers.
        host.Step(0.016);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void ACallbackAddedTwiceRunsTwiceAndItsLastRemovalTakesTheEventOut()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        int runs = 0;
        // Kept in a variable because a removal finds its callback by delegate equality; a second
        // lambda with the same body would not match.
        Action<int> call = n => runs += n;
        c.AddEventListener(E, call);
        c.AddEventListener(E, call);

        c.TriggerEvent(E, 1);
        host.Step(0.016);
        Assert.Equal(2, runs);

        c.RemoveEventListener(E, call);
        c.RemoveEventListener<int>(E, n => { }); // not in the list: nothing changes
        c.TriggerEvent(E, 10);
        host.Step(0.016);
        // 2 from the first trigger plus 10 from the one copy still listed. Had the first removal
        // taken both copies the sum would stay 2, and had it taken none it would be 22.
        Assert.Equal(12, runs);

        c.RemoveEventListener(E, call);
        Assert.False(c.ContainsEvent(E));
        // Once out, the name takes any signature again.
        c.AddEventListener(E, () => runs = -1);
        c.TriggerEvent(E);
        host.Step(0.016);
        Assert.Equal(-1, runs);
    }

    [Fact]
    public void RemovingFromAnUnknownNameAndTriggeringItDoNothing()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        int runs = 0;

        c.RemoveEventListener(E, () => runs++);
        c.TriggerEvent(E);
        // Neither call may throw, and neither may leave an empty entry behind for the unknown
        // name.
        Assert.Empty(c.TheRouter);

        // Added after the trigger but before the Step: if the trigger had posted work that looked
        // up listeners only when run, this callback would be reached and runs would be 1.
        c.AddEventListener(E, () => runs++);
        host.Step(0.016);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void EveryPayloadCountIsDeliveredWithItsValues()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        var got = new List<string>();
        c.AddEventListener("0", () => got.Add("0"));
        c.AddEventListener<int>("1", a => got.Add($"1:{a}"));
        c.AddEventListener<int, string>("2", (a, b) => got.Add($"2:{a},{b}"));
        c.AddEventListener<int, string, bool>("3", (a, b, d) => got.Add($"3:{a},{b},{d}"));
        c.AddEventListener<int, string, bool, double>("4", (a, b, d, x) => got.Add($"4:{a},{b},{d},{x}"));

        // Triggered in the reverse of the order of registration, so the expected list can only
        // come from the order of the triggers.
        c.TriggerEvent("4", 4, "d", true, 0.5);
        c.TriggerEvent("3", 3, "c", false);
        c.TriggerEvent("2", 2, "b");
        c.TriggerEvent("1", 1);
        c.TriggerEvent("0");
        Assert.Empty(got);
        host.Step(0.016);

        Assert.Equal(new[] { "4:4,d,True,0.5", "3:3,c,False", "2:2,b", "1:1", "0" }, got);
    }

    [Fact]
    public void ATriggerOnAWorkerThreadReturnsAtOnceAndTheCallbackRunsLaterOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        // Zero means "not run yet", since managed thread ids are positive.
        int ranOn = 0;
        c.AddEventListener<string>(E, _ => ranOn = Environment.CurrentManagedThreadId);

        var worker = new Thread(() => c.TriggerEvent(E, "from worker"));
        worker.Start();
        // The main thread is blocked here and cannot deliver anything, so a trigger that waited
        // for its callbacks would run into the five-second limit and fail the assertion instead of
        // hanging the test.
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
        Assert.Equal(0, ranOn);

        host.Step(0.016);
        // The callback runs on the thread that calls Step, which is this one.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void EventsRaisedInOneHandlerArriveAfterItReturnsInTheOrderRaised()
    {
        using var host = new HeadlessHost();
        var record = new Record { caifuzhi = "0" };
        var seen = new List<string>();
        Action<Record> onChange = p => seen.Add("change " + p.caifuzhi);
        Action<bool, int> onHide = (hide, bonus) => seen.Add($"hide {hide} {bonus}");
        EventDispatcher.AddEventListener(EventKey.OnPlayerChange, onChange);
        EventDispatcher.AddEventListener(EventKey.OnShowMainHide, onHide);
        // Starts as true so that the assertion below also fails when the handler never runs.
        bool seenInsideHandler = true;
        // Assigned before the lambda is written, because the lambda refers to the variable in
        // order to remove itself.
        Action confirm = null;
        confirm = () =>
        {
            // Takes itself off first, so the handler raises its two events only once.
            PulseManager.RemoveUpdateListener(confirm);
            record.caifuzhi = "15";
            EventDispatcher.TriggerEvent(EventKey.OnPlayerChange, record);
            EventDispatcher.TriggerEvent(EventKey.OnShowMainHide, true, 15);
            // Would be true if TriggerEvent called its listeners directly instead of posting them.
            seenInsideHandler = seen.Count > 0;
            // The record goes by reference: the listener sees it as it is when the item runs.
            record.caifuzhi = "16";
        };
        try
        {
            PulseManager.AddUpdateListener(confirm);
            host.Step(0.016); // the handler runs in the frame phase, before that frame's posted work
            Assert.False(seenInsideHandler);
            Assert.Equal(new[] { "change 16", "hide True 15" }, seen);
        }
        finally
        {
            // These listeners sit in the static dispatcher, so they are removed even when an
            // assertion fails; otherwise they could hear events raised by later tests.
            EventDispatcher.RemoveEventListener(EventKey.OnPlayerChange, onChange);
            EventDispatcher.RemoveEventListener(EventKey.OnShowMainHide, onHide);
        }
    }

    [Fact]
    public void CleanupKeepsPermanentEventsOnly()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        var got = new List<string>();
        // Marks are kept by name, so an event can be marked before it has a listener, and marking
        // it twice must do no harm.
        c.MarkAsPermanent("A");
        c.MarkAsPermanent("A");
        c.MarkAsPermanent("a"); // names are case-sensitive
        c.AddEventListener("A", () => got.Add("A"));
        c.AddEventListener("B", () => got.Add("B"));

        c.Cleanup();
        c.TriggerEvent("A");
        // Cleanup has taken B out, so this is a trigger of an unknown name and does nothing.
        c.TriggerEvent("B");
        host.Step(0.016);

        Assert.True(c.ContainsEvent("A"));
        Assert.False(c.ContainsEvent("B"));
        Assert.Equal(new[] { "A" }, got);
    }

    [Fact]
    public void WorkerTriggersStayConsistentWhileTheMainThreadAddsAndRemoves()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        const int triggers = 20000;
        // Needs no lock: the worker only posts, and the increments happen on the main thread
        // during Step.
        int stable = 0;
        c.AddEventListener<int>(E, _ => stable++);
        Exception failure = null;
        using var go = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            go.Wait();
            // An exception that escaped a thread's start method would end the test process, so it
            // is kept and checked after the join.
            try
            {
                for (int i = 0; i < triggers; i++) c.TriggerEvent(E, i);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        go.Set();
        int churn = 0;
        Action<int> temp = _ => { };
        Action ping = () => { };
        // Changes the table for as long as the worker is triggering. The names cycle through
        // other0 to other7, so entries are created and dropped again and again while the stable
        // listener stays in E.
        while (worker.IsAlive)
        {
            // Entries that come and go under the trigger's feet: the same event and others.
            string other = "other" + (churn++ % 8);
            c.AddEventListener(E, temp);
            c.AddEventListener(other, ping);
            c.RemoveEventListener(E, temp);
            c.RemoveEventListener(other, ping);
        }
        worker.Join();
        // One Step has to run the whole backlog. Some deliveries may include temp and some not,
        // depending on timing, so only the stable listener is counted: exactly one call for each
        // trigger.
        host.Step(0.016);

        Assert.Null(failure);
        Assert.Equal(triggers, stable);
    }
}
