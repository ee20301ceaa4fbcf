/*
 * Exercises ResourceMgr through its static calls: loading assets, raising the loading events, and
 * copying templates into the stage. Each test opens a Game, whose Host is stepped by hand, so the
 * events arrive only when the test runs a frame. The placement tests first switch to resources of
 * their own and write template files there before asking for copies. World and local positions
 * then show which parent and which offset a copy received.
 */
using System.Numerics;
using Engine;

namespace Data.Tests;

public class ResourceTests
{
    /// <summary>
    /// The position tests derive their numbers from this template: the root sits at (1, 2, 0), and
    /// the child Glow shows that children are copied too.
    /// </summary>
    private const string Spark = """
        { "name": "Spark", "components": [ { "type": "Transform", "LocalPosition": [1, 2, 0] } ],
          "children": [ { "name": "Glow" } ] }
        """;

    [Fact]
    public void TheFirstLoadBringsTheManagerUpAndItsFirstFrameTellsTheListenersOnce()
    {
        using var game = new Game();
        var calls = new List<string>();

        Assert.NotNull(ResourceMgr.Load<TextAsset>("Configs/Configs"));
        var holder = Stage.Find("ResourceMgr");
        Assert.NotNull(holder);
        Assert.Same(ResourceMgr.Instance, holder.GetComponent<ResourceMgr>());
        // Subscribing after the first Load is still early enough, because the events are raised in
        // the first frame and not inside Load.
        ResourceMgr.Instance.OnPercent += (p, m) => calls.Add($"percent {p} {m}");
        ResourceMgr.Instance.OnDone += () => calls.Add("done");
        OnResourceDoneEventHandler removed = () => calls.Add("removed");
        // The delegate is held in a variable because removal has to be given an equal delegate; a
        // second lambda with the same body need not match.
        ResourceMgr.Instance.OnDone += removed;
        ResourceMgr.Instance.OnDone -= removed;
        Assert.Null(ResourceMgr.Load<TextAsset>("Configs/NoSuchTable"));
        // The path exists, as the load above shows, but asking for it as another asset type gives
        // null.
        Assert.Null(ResourceMgr.Load<Picture>("Configs/Configs"));

        // One frame would be enough to raise the events; the further two would expose a repeated
        // notification as extra entries.
        game.Host.RunFrames(3);

        Assert.Equal(new[] { "percent 1 正在读取本地配置", "done" }, calls);
    }

    [Fact]
    public void SubscribingFromManyThreadsLosesNoListener()
    {
        using var game = new Game();
        var mgr = ResourceMgr.Instance;
        int calls = 0;
        var workers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                // A removal that got lost would add 1000000 to the total, while a lost listener
                // would leave it below 8 × 500 = 4000, so one sum reveals both.
                OnResourceDoneEventHandler extra = () => Interlocked.Add(ref calls, 1000000);
                mgr.OnDone += () => Interlocked.Increment(ref calls);
                mgr.OnDone += extra;
                mgr.OnDone -= extra;
            }
        })).ToList();

        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        game.Host.Step(0.016);

        Assert.Equal(4000, calls);
    }

    [Fact]
    public void EffectsAndTemplatesAreCopiedWherePlaced()
    {
        using var game = new Game();
        game.UseOwnResources();
        game.Resource("Effects/Spark.tpl.json", Spark);
        game.Resource("UI/Item.tpl.json", Spark);
        var parent = new Entity("parent");
        parent.Transform.LocalPosition = new Vector3(10, 20, 0);

        var atRoot = ResourceMgr.CreateObj("UI/Item");
        // The given position replaces the template's own, so (1, 2, 0) does not show in the
        // result.
        var moved = ResourceMgr.CreateEffect("Spark", new Vector3(5, 6, 7));
        // The template's offset stays local here, so the world position is (10, 20, 0) + (1, 2, 0)
        // = (11, 22, 0).
        var local = ResourceMgr.CreateUITemplate("UI/Item", parent);
        // With worldStay the copy keeps world position (1, 2, 0) although its parent stands at
        // (10, 20, 0).
        var world = ResourceMgr.CreateEffect("Spark", parent, worldStay: true);
        var plain = ResourceMgr.CreateEffect("Spark");

        Assert.Null(atRoot.Parent);
        Assert.Equal(new Vector3(1, 2, 0), atRoot.Transform.WorldPosition);
        Assert.NotNull(atRoot.Find("Glow"));
        Assert.Equal(new Vector3(5, 6, 7), moved.Transform.WorldPosition);
        Assert.Same(parent, local.Parent);
        Assert.Equal(new Vector3(1, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 22, 0), local.Transform.WorldPosition);
        Assert.Same(parent, world.Parent);
        Assert.Equal(new Vector3(1, 2, 0), world.Transform.WorldPosition);
        Assert.Null(plain.Parent);
        Assert.Equal(new Vector3(1, 2, 0), plain.Transform.WorldPosition);
    }

    [Fact]
    public void MissingTemplatesGiveNullAndLogNothing()
    {
        using var game = new Game();
        game.UseOwnResources();
        var parent = new Entity("parent");
        int before = parent.ChildCount;

        Assert.Null(ResourceMgr.CreateObj("UI/None"));
        Assert.Null(ResourceMgr.CreateUITemplate("UI/None", parent));
        Assert.Null(ResourceMgr.CreateEffect("None", parent));
        Assert.Null(ResourceMgr.CreateEffect("None", Vector3.One));
        // An unchanged child count shows that a failed creation leaves no empty entity under the
        // parent.
        Assert.Equal(before, parent.ChildCount);
        Assert.Empty(game.Log);
    }
}
