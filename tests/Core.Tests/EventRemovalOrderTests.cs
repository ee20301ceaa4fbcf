/*
 * Checks the order in which EventController runs and removes callbacks, and that its table reads
 * like one combined delegate. A long random run is compared with a plain list that follows the
 * same rules; two short tests cover a removal made during a delivery and the delegate the table
 * hands out.
 */
using Engine;
using NFramework;

namespace Core.Tests;

public class EventRemovalOrderTests
{
    private const string E = "Evt";

    [Fact]
    public void AfterManyAdditionsAndRemovalsTheCallbacksRunInTheOrderAddedLastOccurrenceRemovedFirst()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        var got = new List<int>();
        // Each lambda captures its own i, so a call records which callback ran.
        var callbacks = Enumerable.Range(0, 40).Select(i => (Action)(() => got.Add(i))).ToArray();
        // The plain list removes as the combined delegate does: the last occurrence.
        var model = new List<int>();
        // The fixed seed makes every run take the same steps, so a failure can be repeated.
        var random = new Random(27);
        for (int step = 0; step < 3000; step++)
        {
            int which = random.Next(callbacks.Length);
            // The list hovers about 60 long while slots are removed and compacted away many times over.
            if (random.Next(100) < (model.Count < 60 ? 70 : 30))
            {
                c.AddEventListener(E, callbacks[which]);
                model.Add(which);
            }
            else
            {
                c.RemoveEventListener(E, callbacks[which]);
                int last = model.LastIndexOf(which);
                // An index of -1 means the callback was not listed; the controller must ignore
                // that removal too.
                if (last >= 0) model.RemoveAt(last);
            }
            // Compares at steps 0, 250 and so on up to 2750, twelve times in all.
            if (step % 250 != 0) continue;
            got.Clear();
            c.TriggerEvent(E);
            host.Step(0.016);
            Assert.Equal(model, got);
        }
        // Going from the end, each removal's last occurrence is the final item, so the list
        // empties exactly and the name must leave the table.
        foreach (var which in model.ToArray().Reverse()) c.RemoveEventListener(E, callbacks[which]);
        Assert.False(c.ContainsEvent(E));
    }

    [Fact]
    public void ACallbackRemovedDuringADeliveryStillRunsForTheTriggerThatPostedItAndNotAfter()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        var got = new List<string>();
        Action second = () => got.Add("second");
        Action first = () =>
        {
            got.Add("first");
            c.RemoveEventListener(E, second);
        };
        c.AddEventListener(E, first);
        c.AddEventListener(E, second);

        c.TriggerEvent(E);
        host.Step(0.016);
        c.TriggerEvent(E);
        host.Step(0.016);

        // The first trigger keeps the callbacks it was posted with, so "second" still runs; the
        // second trigger finds only "first", whose repeated removal does nothing.
        Assert.Equal(new[] { "first", "second", "first" }, got);
    }

    [Fact]
    public void TheTableShowsTheCallbacksCombinedAndTheSameDelegateUntilTheListChanges()
    {
        using var host = new HeadlessHost();
        var c = new EventController();
        Action a = () => { }, b = () => { };
        c.AddEventListener(E, a);
        c.AddEventListener(E, b);
        c.AddEventListener(E, a);

        var combined = c.TheRouter[E];
        Assert.Same(combined, c.TheRouter[E]);
        Assert.Equal(new Delegate[] { a, b, a }, combined.GetInvocationList());

        c.RemoveEventListener(E, a);
        // From a, b, a the last a goes, leaving a, b; removing the first would leave b, a.
        Assert.Equal(new Delegate[] { a, b }, c.TheRouter[E].GetInvocationList());
    }
}
