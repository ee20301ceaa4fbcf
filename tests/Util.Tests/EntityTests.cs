/*
 * Checks the entity helpers of Utility: creating copies, switching active states, destroying
 * children, setting layers and finding children. Each test opens a TestStage first and builds
 * small trees of entities on it. Work that behaves differently inside a frame is run from a
 * PulseManager listener during one host step, and its effects are checked after the step. Marker
 * and WakeProbe are components that exist only to be found or to count callbacks.
 */
using System.Numerics;
using Engine;
using NFramework;

namespace Util.Tests;

public class EntityTests
{
    private sealed class Marker : Component { }

    /// <summary>
    /// Moved by 10 and scaled by 2, so a copy placed by world values instead of local ones would
    /// not match the expected figures.
    /// </summary>
    private static Entity Parent()
    {
        var parent = new Entity("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Fact]
    public void CreatedCopiesTakeTheirLocalPlacementNameAndActiveState()
    {
        using var stage = new TestStage();
        var template = stage.Template();
        var parent = Parent();

        var plain = Utility.createObj(parent, template, false, "plain");
        Assert.Same(parent, plain.Parent);
        // createObj places its copy at local (1, 1, 1), whereas CreateObjectCallback below places
        // its copy at the parent's origin.
        Assert.Equal(Vector3.One, plain.Transform.LocalPosition);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, plain.Transform.LocalRotation);
        Assert.False(plain.ActiveSelf);
        Assert.Equal("plain", plain.Name);

        Entity called = null;
        Utility.CreateObjectCallback(parent, template, true, "zero", e => called = e);
        Assert.Equal("zero", called.Name);
        Assert.Equal(Vector3.Zero, called.Transform.LocalPosition);
        Assert.True(called.ActiveSelf);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Entity placed = null;
        Utility.createObjCallBack(parent, new Vector3(3, 3, 3), new Vector3(0, 5, 0), turn, template, true, "placed", e => placed = e);
        Assert.Equal(new Vector3(3, 3, 3), placed.Transform.LocalScale);
        // The parent's scale and position apply to the local (0, 5, 0): 2 × 5 = 10 up, plus 10
        // along X.
        Assert.Equal(new Vector3(10, 10, 0), placed.Transform.WorldPosition);
        // The dot product of two unit quaternions is 1 when they are the same rotation; the margin
        // allows for rounding.
        Assert.True(Quaternion.Dot(turn, placed.Transform.LocalRotation) > 0.99999f);
        // A null callback is allowed, and the copy is still made: it is the fourth child counted
        // below.
        Utility.createObjCallBack(parent, Vector3.One, Vector3.Zero, Quaternion.Identity, template, true, "no callback", null);
        Assert.Equal(4, parent.ChildCount);
    }

    [Fact]
    public void BlocksAreNumberedInOrderAndThenTheParentIsHandedBack()
    {
        using var stage = new TestStage();
        var template = stage.Template();
        var parent = Parent().AddComponent<Marker>();
        // The list starts with an entry to show that new blocks are appended and nothing already
        // there is cleared.
        var list = new List<Entity> { new Entity("earlier") };
        Marker back = null;

        Utility.IntilizationBlocks(parent, 3, template, list, true, p => back = p);

        Assert.Equal(new[] { "earlier", "0", "1", "2" }, list.Select(e => e.Name));
        Assert.Equal(new[] { "0", "1", "2" }, parent.Entity.Children.Select(e => e.Name));
        Assert.Same(parent, back);
    }

    [Fact]
    public void ActiveStatesAreSetAndReadAcrossChildrenAndCollections()
    {
        using var stage = new TestStage();
        var parent = new Entity("Parent");
        var kids = Enumerable.Range(0, 3).Select(i => new Entity("k" + i)).ToArray();
        foreach (var k in kids) k.SetParent(parent);
        var grandchild = new Entity("g");
        grandchild.SetParent(kids[0]);
        grandchild.SetActive(false);

        Utility.SetActiveChildren(parent, false);
        Assert.All(kids, k => Assert.False(k.ActiveSelf));
        Assert.False(grandchild.ActiveSelf);

        // Only the first and last child are switched back on, so the middle one must be missing
        // from the result.
        Utility.ActiveAllObjects(new[] { kids[0].Transform, kids[2].Transform }, true);
        var active = new List<Entity> { grandchild };
        parent.SetActive(false);
        // The list is passed in holding the grandchild, and it must come back with only the active
        // children: old content is replaced here, not added to.
        Utility.GetActiveChildren(kids, active);
        // Their own flags count, not the parent's.
        Assert.Equal(new[] { kids[0], kids[2] }, active);
    }

    [Fact]
    public void DestroyingAllChildrenInAFrameEmptiesTheParentAtOnceAndTearsThemDownAtItsEnd()
    {
        using var stage = new TestStage();
        var parent = new Entity("Parent");
        var kids = Enumerable.Range(0, 3).Select(i => new Entity("k" + i)).ToArray();
        foreach (var k in kids) k.SetParent(parent);
        bool aliveRightAfter = false;
        int childrenRightAfter = -1;
        Action once = null;
        // Declared before it is assigned so that the lambda can name itself. It unsubscribes first
        // and therefore runs in one frame only.
        once = () =>
        {
            PulseManager.RemoveUpdateListener(once);
            Utility.DestroyAllChildren(parent);
            // Within the frame the children are detached at once but still alive. Code running
            // later in the same frame may still hold them, and they die at its end.
            childrenRightAfter = parent.ChildCount;
            aliveRightAfter = kids.All(k => k.IsAlive);
        };
        PulseManager.AddUpdateListener(once);

        stage.Host.Step(0.016);

        Assert.Equal(0, childrenRightAfter);
        Assert.True(aliveRightAfter);
        Assert.All(kids, k => Assert.False(k.IsAlive));
        Assert.True(parent.IsAlive);

        var late = new Entity("late");
        late.SetParent(parent);
        // Called outside a frame, the same helper destroys the child before it returns.
        Utility.DestroyAllChildren(parent);
        Assert.False(late.IsAlive);
        Assert.Equal(0, parent.ChildCount);
    }

    /// <summary>
    /// Counts its creation and enabling callbacks, so a test can tell whether the entity ever
    /// became active.
    /// </summary>
    private sealed class WakeProbe : Component
    {
        public int Created;
        public int Enabled;
        protected override void OnCreate() => Created++;
        protected override void OnEnable() => Enabled++;
    }

    [Fact]
    public void ChildrenOfAnInactiveParentAreDestroyedWithoutBeingWoken()
    {
        using var stage = new TestStage();
        var parent = new Entity("Parent");
        // The parent is switched off before the child and its probe are added, so neither callback
        // has had a reason to run.
        parent.SetActive(false);
        var child = new Entity("sleeper");
        child.SetParent(parent);
        var probe = child.AddComponent<WakeProbe>();
        Action once = null;
        once = () =>
        {
            PulseManager.RemoveUpdateListener(once);
            Utility.DestroyAllChildren(parent);
        };
        PulseManager.AddUpdateListener(once);

        stage.Host.Step(0.016);

        // The child's own flag is on, so detaching it from the inactive parent could wake it just
        // before its destruction. Both counts must stay at zero.
        Assert.Equal((0, 0), (probe.Created, probe.Enabled));
        Assert.False(child.IsAlive);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void TransformsResetToTheLocalIdentity()
    {
        using var stage = new TestStage();
        var t = Parent().Transform;
        // With the position and scale set by Parent, all three parts now differ from the identity.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);

        Utility.ResetTransform(t);

        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    [Fact]
    public void LayersReachTheEntityAndOnlyItsActiveDescendants()
    {
        using var stage = new TestStage();
        var root = new Entity("root");
        var on = new Entity("on");
        on.SetParent(root);
        var deep = new Entity("deep");
        deep.SetParent(on);
        var off = new Entity("off");
        off.SetParent(root);
        off.SetActive(false);
        var underOff = new Entity("underOff");
        underOff.SetParent(off);

        Utility.SetLayerWithChildren(root, 7);
        // The inactive entity stops the walk: underOff keeps layer 0 although its own flag is on.
        Assert.Equal(new[] { 7, 7, 7, 0, 0 }, new[] { root, on, deep, off, underOff }.Select(e => e.Layer));

        // A mask's numeric value is taken as the layer number, not as a set of layers.
        Utility.SetLayerWithChildren(on, new LayerMask(12));
        // Starting from on leaves root at 7. Read as bits, 12 would have meant layers 2 and 3.
        Assert.Equal(new[] { 7, 12, 12, 0, 0 }, new[] { root, on, deep, off, underOff }.Select(e => e.Layer));
    }

    [Fact]
    public void ChildrenAreFoundByNameOrPathDepthFirst()
    {
        using var stage = new TestStage();
        var root = new Entity("root");
        var a = new Entity("a");
        a.SetParent(root);
        var aTarget = new Entity("target");
        aTarget.SetParent(new Entity("deeper"));
        aTarget.Parent.SetParent(a);
        var b = new Entity("b");
        b.SetParent(root);
        var bTarget = new Entity("target");
        bTarget.SetParent(b);
        bTarget.AddComponent<Marker>();

        // The match under a lies one level deeper than the one under b, but a's whole branch is
        // searched before b.
        Assert.Same(aTarget.Transform, Utility.FindChild(root.Transform, "target"));
        Assert.Same(bTarget.Transform, Utility.FindChild(root.Transform, "b/target"));
        Assert.Same(aTarget.Transform, Utility.FindChild(a.Transform, "deeper/target"));
        Assert.Null(Utility.FindChild(root.Transform, "missing"));
        // The search settles on the first entity with the name, which has no Marker, and returns
        // null instead of going on to the one under b.
        Assert.Null(Utility.FindChild<Marker>(root.Transform, "target"));
        Assert.Same(bTarget.GetComponent<Marker>(), Utility.FindChild<Marker>(b.Transform, "target"));
    }

    [Fact]
    public void AnInstanceIsAllowedOnlyWhenThereIsNoInterfaceYet()
    {
        using var stage = new TestStage();
        var spare = new Entity("spare");
        Assert.True(Utility.CheckUiCanInstance(null, spare));
        Assert.True(spare.IsAlive);

        var existing = new Entity("ui").AddComponent<Marker>();
        // An interface already exists, so the spare entity is refused and destroyed by the check
        // itself.
        Assert.False(Utility.CheckUiCanInstance(existing, spare));
        Assert.False(spare.IsAlive);

        var other = new Entity("other");
        existing.Entity.Destroy();
        // The reference is not null, but its entity has been destroyed, so it counts as no
        // interface and the other entity is kept.
        Assert.True(Utility.CheckUiCanInstance(existing, other));
        Assert.True(other.IsAlive);
    }
}
