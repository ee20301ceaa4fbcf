/*
 * Plays a small JSON clip on a headless host and checks which events fire in which frame, and what
 * the tracks do to an entity and its child. Setup writes the clip, builds the walker with its Arm,
 * and returns the host whose Step calls move the animator's head. EventEar records each event with
 * its frame number, so the expected lists prove both order and frame. The last theory skips the
 * host and gives broken JSON straight to the reader.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Hears animation events.</summary>
public sealed class EventEar : Component
{
    public readonly List<string> Heard = new();

    /// <summary>
    /// The clip's events name this method as their function, so renaming it means changing the JSON
    /// and the AddEvent calls too.
    /// </summary>
    public void OnMark(string what) => Heard.Add($"{what}@{Clock.FrameCount}");
}

public class AnimatorTests
{
    /// <summary>
    /// The event times and most steps are sums of powers of two, which floats hold exactly. An
    /// event at the very end of a step, like b at 0.375, is therefore not lost to rounding.
    /// </summary>
    private const string Clip = """
        {
          "length": 1, "loop": true,
          "tracks": [
            { "property": "position", "keys": [ [0, 0, 0, 0], [1, 10, 0, 0] ] },
            { "path": "Arm", "property": "scale", "keys": [ [0, 1, 1, 1], [0.5, 3, 3, 3] ] },
            { "path": "Arm", "property": "rotation", "keys": [ [0, 0, 0, 0], [1, 0, 120, 0] ] },
            { "path": "Arm", "property": "color", "keys": [ [0, 1, 1, 1, 1], [0.5, 0, 0.5, 1, 0] ] }
          ],
          "events": [
            { "time": 0, "function": "OnMark", "parameter": "start" },
            { "time": 0.25, "function": "OnMark", "parameter": "a" },
            { "time": 0.375, "function": "OnMark", "parameter": "b" },
            { "time": 0.875, "function": "OnMark", "parameter": "c" }
          ]
        }
        """;

    /// <summary>
    /// The clip file must be written before Assets.Load, which is given the name without its
    /// extension. The child's name has to match the tracks' path "Arm", and its Sprite has a
    /// Material of its own for the colour track to act on.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, EventEar Ear, TempResources Files) Setup(string clip = Clip)
    {
        var files = new TempResources();
        files.Write("Anims/walk.anim.json", clip);
        var host = new HeadlessHost();
        var e = new Entity("walker");
        var arm = new Entity("Arm");
        arm.SetParent(e);
        arm.AddComponent<Sprite>().Material = new Material();
        var ear = e.AddComponent<EventEar>();
        var animator = e.AddComponent<Animator>();
        animator.Clips.Add(Assets.Load<AnimationClip>("Anims/walk"));
        return (host, animator, ear, files);
    }

    [Fact]
    public void EventsCrossedInAFrameFireOnceEachInTimeOrderAlsoRoundTheLoop()
    {
        var (host, animator, ear, files) = Setup();
        using var _ = files;
        // Locals are disposed in reverse order, so the host goes before the resource files.
        using var __ = host;
        Assert.True(animator.Play("walk"));

        host.Step(0.125);  // frame 1: 0 → 0.125 passes the start
        host.Step(0.25);   // frame 2: → 0.375 passes a and b (b exactly at the end of the step)
        host.Step(0.125);  // frame 3: nothing
        host.Step(0.875);  // frame 4: 0.5 → 1.375 passes c, then round the loop: start again, a and b
        host.Step(0.0625); // frame 5: b is not heard twice

        Assert.Equal(new[] { "start@1", "a@2", "b@2", "c@4", "start@4", "a@4", "b@4" }, ear.Heard);
        // The steps add up to 1.4375, and one loop of length 1 leaves 0.4375.
        Assert.Equal(0.4375f, animator.Time, 5);
    }

    [Fact]
    public void AFrameRoundTheLoopMoreThanOnceHearsEachPassing()
    {
        var (host, animator, ear, files) = Setup();
        using var _ = files;
        using var __ = host;
        animator.Play("walk");
        host.Step(0.125);
        // Drops the start event of the first step, so the list holds only what the long step
        // fires.
        ear.Heard.Clear();

        host.Step(2.0); // 0.125 → 2.125: two loops

        Assert.Equal(new[] { "a@2", "b@2", "c@2", "start@2", "a@2", "b@2", "c@2", "start@2" }, ear.Heard);
    }

    [Fact]
    public void TracksMoveTurnAndColourTheEntityAndItsChildByPath()
    {
        var (host, animator, _, files) = Setup();
        using var __ = files;
        using var ___ = host;
        animator.Play("walk");

        // At 0.25 the position is a quarter of the way to 10, and scale and colour are halfway to
        // their keys at 0.5. The rotation is a quarter of 120 degrees, so 30.
        host.Step(0.25);

        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 4);
        var arm = animator.Entity.Find("Arm");
        Assert.Equal(new Vector3(2, 2, 2), arm.Transform.LocalScale);
        var turned = Vector3.Transform(Vector3.UnitZ, arm.Transform.LocalRotation);
        // Turning the Z axis by 30 degrees about Y gives an X of size 0.5; MathF.Abs leaves the
        // direction of the turn open.
        Assert.Equal(MathF.Sin(30 * MathF.PI / 180), MathF.Abs(turned.X), 3);
        var colour = arm.GetComponent<Sprite>().Material.Color;
        // Color compares exactly, so each channel is rounded first.
        Assert.Equal(new Color(0.5f, 0.75f, 1f, 0.5f), colour with { R = MathF.Round(colour.R, 4), G = MathF.Round(colour.G, 4), B = MathF.Round(colour.B, 4), A = MathF.Round(colour.A, 4) });
    }

    [Fact]
    public void EventsAddedWhilePlayingFireWhenTheHeadNextPassesThem()
    {
        var (host, animator, ear, files) = Setup();
        using var _ = files;
        using var __ = host;
        animator.Play("walk");
        host.Step(0.5);
        ear.Heard.Clear();

        // The head stands at 0.5, so the event at 0.4 has to wait for the next loop while the one
        // at 0.6 fires in the coming step.
        animator.CurrentClip.AddEvent(new AnimationEvent(0.4f, "OnMark", "late-behind"));
        animator.CurrentClip.AddEvent(new AnimationEvent(0.6f, "OnMark", "late-ahead"));
        host.Step(0.2);  // 0.5 → 0.7
        host.Step(0.8);  // 0.7 → 1.5: c, start, a, b, then the one added behind the head

        Assert.Equal(new[] { "late-ahead@2", "c@3", "start@3", "a@3", "b@3", "late-behind@3" }, ear.Heard);
        // An event beyond the clip's length of 1 could never be reached and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.CurrentClip.AddEvent(new AnimationEvent(1.5f, "OnMark", "")));
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsAtItsLengthAndFiresItsLastEventOnce()
    {
        var (host, animator, ear, files) = Setup(Clip.Replace("\"loop\": true", "\"loop\": false"));
        using var _ = files;
        using var __ = host;
        animator.Play("walk");
        // An event exactly at the length is allowed. The first step ends at 0.95, just short of
        // it; the second would reach 1.45 but stops at 1 and fires it, and the third fires
        // nothing.
        animator.Clips[0].AddEvent(new AnimationEvent(1f, "OnMark", "end"));

        host.Step(0.95);
        host.Step(0.5);
        host.Step(0.5);

        Assert.Equal(new[] { "start@1", "a@1", "b@1", "c@1", "end@2" }, ear.Heard);
        Assert.False(animator.IsPlaying);
        // After the end the entity keeps the pose of the last key.
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each clip breaks one rule: no length, an unknown property, a scale key of two numbers where
    /// time and three values are needed, and an event at 2 in a clip of length 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "loop": true }""", "length")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "wobble", "keys": [[0, 1, 1, 1]] } ] }""", "wobble")]
    [InlineData("""{ "length": 1, "tracks": [ { "property": "scale", "keys": [[0, 1]] } ] }""", "scale key")]
    [InlineData("""{ "length": 1, "events": [ { "time": 2, "function": "F" } ] }""", "within")]
    public void AClipFileThatDoesNotFitFailsNamingTheFileAndWhy(string json, string why)
    {
        // The reader gets the text directly; the path names no real file and serves the error
        // message.
        var e = Assert.Throws<FormatException>(() => AnimationClipReader.Read(json, "Anims/bad.anim.json"));
        Assert.Contains("Anims/bad.anim.json", e.Message);
        Assert.Contains(why, e.Message);
    }
}
