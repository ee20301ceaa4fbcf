/*
 * Checks scene loading, lookup of entities and reparenting. The loading tests write small scene
 * files through TwoScenes, open a host, load "First" and then switch by LoadScene or
 * LoadSceneAsync. Inside a frame a switch waits for the frame's end; outside one, LoadScene has
 * taken effect when it returns. Entities passed to KeepAcrossScenes survive the switch, and the
 * rest of the old scene is destroyed.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The caller owns the returned folder and must dispose it. It has to exist before the host
    /// loads its first scene from it.
    /// </summary>
    private static TempResources TwoScenes()
    {
        var res = new TempResources();
        res.Write("Scenes/First.scene.json", """{ "entities": [ { "name": "A", "children": [ { "name": "A1" } ] }, { "name": "Keep" } ] }""");
        // "B/B1" is a path in the file that loading must turn into a reference to the entity,
        // though B1 is listed after the component that names it.
        res.Write("Scenes/Second.scene.json", """{ "entities": [ { "name": "B", "components": [ { "type": "Holder", "Target": "B/B1" } ], "children": [ { "name": "B1" } ] } ] }""");
        return res;
    }

    [Fact]
    public void ASceneChangeKeepsOnlyTheSurvivingEntities()
    {
        using var res = TwoScenes();
        using var host = new HeadlessHost();
        host.LoadFirstScene("First");
        var keep = Stage.Find("Keep");
        // Both references are taken before the switch, because afterwards "A" can no longer be
        // found by name to check that it is dead.
        var a = Stage.Find("A");
        Stage.KeepAcrossScenes(keep);

        Stage.LoadScene("Second");

        Assert.False(a.IsAlive);
        Assert.True(keep.IsAlive);
        Assert.Same(keep, Stage.Find("Keep"));
        Assert.Null(Stage.Find("A1"));
        var b = Stage.Find("B");
        // The holder must point to the very entity that was created as B's child, not to an equal
        // copy.
        Assert.Same(b.Find("B1"), b.GetComponent<Holder>().Target);
        Assert.Equal("Second", Stage.ActiveSceneName);
    }

    [Fact]
    public void ASceneLoadAskedForInsideAFrameHappensAtItsEnd()
    {
        using var res = TwoScenes();
        using var host = new HeadlessHost();
        host.LoadFirstScene("First");
        var loader = new Entity("loader").AddComponent<SceneSwitcher>();
        Stage.KeepAcrossScenes(loader.Entity);
        // One frame is enough: OnStart asks for the scene during it, and the switch is done by the
        // time Step returns.
        host.Step(0.016);
        Assert.True(loader.StillOldSceneAfterCall);
        Assert.NotNull(Stage.Find("B"));
        Assert.Null(Stage.Find("A"));
    }

    private sealed class SceneSwitcher : Component
    {
        public bool StillOldSceneAfterCall;

        protected internal override void OnStart()
        {
            Stage.LoadScene("Second");
            // Finding "A" straight after the call shows that the old scene is still standing while
            // the callback runs.
            StillOldSceneAfterCall = Stage.Find("A") != null;
        }
    }

    [Fact]
    public void AnAsynchronousSceneLoadHoldsAtNineTenthsUntilReleased()
    {
        using var res = TwoScenes();
        using var host = new HeadlessHost();
        host.LoadFirstScene("First");
        var op = Stage.LoadSceneAsync("Second");
        // Set before a frame has run, so that the load cannot finish and swap the scenes first.
        op.AllowActivation = false;

        Assert.True(host.RunUntil(() => op.Progress >= 0.9f));
        // Thirty more frames tell a held load from a slow one: progress stays at 0.9 and the old
        // scene remains.
        host.RunFrames(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(Stage.Find("A"));

        op.AllowActivation = true;
        host.Step(0.016);
        Assert.True(op.IsDone);
        Assert.Null(Stage.Find("A"));
        Assert.NotNull(Stage.Find("B"));
        // An unknown scene gives null here, where LoadScene throws an ArgumentException.
        Assert.Null(Stage.LoadSceneAsync("NoSuchScene"));
    }

    [Fact]
    public void EverySceneSwitchHappensAtTheEndOfAFrameWhicheverCallAskedForIt()
    {
        using var res = TwoScenes();
        res.Write("Scenes/Third.scene.json", """{ "entities": [ { "name": "C" } ] }""");
        using var host = new HeadlessHost();
        host.LoadFirstScene("First");
        var watch = new Entity("watch").AddComponent<SceneWatch>();
        // The watcher must outlive both switches to have entries from before and after them.
        Stage.KeepAcrossScenes(watch.Entity);

        var op = Stage.LoadSceneAsync("Second");
        Assert.True(host.RunUntil(() => op.IsDone));
        watch.SwitchFromFrame = "Third";
        Assert.True(host.RunUntil(() => Stage.ActiveSceneName == "Third"));
        // One more frame after the switch, so that the watcher also records the third scene.
        host.Step(0.016);

        Assert.Contains(watch.Seen, s => s.Scene == "Second");
        // The frame and late callbacks of one frame always see the same scene.
        foreach (var frame in watch.Seen.GroupBy(s => s.Frame))
            Assert.Single(frame.Select(s => s.Scene).Distinct());
    }

    /// <summary>
    /// Notes the scene twice a frame, once before it may ask for a switch and once in the late
    /// callback. A switch made at once would leave two scene names under one frame number.
    /// </summary>
    private sealed class SceneWatch : Component
    {
        public readonly List<(long Frame, string Scene)> Seen = new();
        public string SwitchFromFrame;

        protected internal override void OnFrame()
        {
            Seen.Add((Clock.FrameCount, Stage.ActiveSceneName));
            if (SwitchFromFrame == null) return;
            Stage.LoadScene(SwitchFromFrame);
            // Cleared so that the request is made once and not again in each later frame.
            SwitchFromFrame = null;
        }

        protected internal override void OnLateFrame() => Seen.Add((Clock.FrameCount, Stage.ActiveSceneName));
    }

    [Fact]
    public void FindingWorksByNameByPathAndByActiveComponent()
    {
        using var host = new HeadlessHost();
        var root = new Entity("root");
        var child = new Entity("child");
        child.SetParent(root);
        var grandchild = new Entity("leaf");
        grandchild.SetParent(child);
        var hidden = new Entity("hidden");
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        // Created after the hidden Counter, so FindActive has to pass over an earlier match that
        // is inactive.
        var shown = new Entity("shown").AddComponent<Counter>();

        // The path is relative to the entity searched from and leaves out its own name, while
        // Stage.Find reaches a nested entity by its bare name.
        Assert.Same(grandchild, root.Find("child/leaf"));
        Assert.Same(grandchild, Stage.Find("leaf"));
        Assert.Null(Stage.Find("hidden"));
        Assert.Same(shown, Stage.FindActive<Counter>());
        Assert.Equal("root/child/leaf", grandchild.Path);
        Assert.Equal(Layers.UI, Layers.NameToLayer("UI"));
        Assert.Equal("Default", Layers.LayerToName(0));
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalValuesAsAsked()
    {
        using var host = new HeadlessHost();
        var parent = new Entity("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new Entity("a");
        a.Transform.LocalPosition = new Vector3(14, 0, 0);
        var b = new Entity("b");
        b.Transform.LocalPosition = new Vector3(14, 0, 0);

        // Keeping the world pose means solving for local values: (14 - 10) / 2 = 2 for the
        // position and 1 / 2 = 0.5 for the scale.
        a.SetParent(parent, keepWorld: true);
        b.SetParent(parent, keepWorld: false);

        Assert.Equal(new Vector3(14, 0, 0), a.Transform.WorldPosition);
        Assert.Equal(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);
        Assert.Equal(new Vector3(14, 0, 0), b.Transform.LocalPosition);
        // The local 14 is kept and now read in the parent's space: 10 + 14 * 2 = 38.
        Assert.Equal(new Vector3(38, 0, 0), b.Transform.WorldPosition);
        b.SetAsFirstSibling();
        Assert.Equal(0, b.SiblingIndex);
        b.SetAsLastSibling();
        Assert.Equal(1, b.SiblingIndex);
    }
}
