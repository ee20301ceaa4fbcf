/*
 * Drives tweens on the manual clock of a UiScene and checks the values they write, when they
 * complete and how they end early. Each test starts a tween through Tweens, moves time on with
 * Step, Advance or RunFrames, and compares the target with a value worked out from the ease and
 * the elapsed time. Completion callbacks are counted, not just noticed, so a second call would
 * show.
 */
using System.Numerics;
using Engine;

namespace EngineUI.Tests;

public class TweenTests
{
    [Fact]
    public void AnOutQuadMoveIsThreeQuartersThereHalfWayAndExactlyThereAtTheEndOnce()
    {
        using var ui = new UiScene();
        var tip = ui.Box("Tran_bg", null, 540, 0, 100, 100).Transform;
        tip.LocalPosition = new Vector3(540, 30, 0);
        int done = 0;
        var tween = Tweens.MoveLocalY(tip, 150, 1.5f).SetEase(Ease.OutQuad).SetSnapping(false).OnComplete(() => done++);

        ui.Host.Step(0.75);
        // OutQuad at half time gives 1 - (1 - 0.5)² = 0.75 of the way, so Y is 30 + 90 = 120.
        Assert.Equal(30 + 120 * 0.75f, tip.LocalPosition.Y, 3);
        // MoveLocalY must leave the other axes alone.
        Assert.Equal(540f, tip.LocalPosition.X);
        ui.Host.Step(0.7);
        // 1.45 of the 1.5 seconds have passed, so the tween is still running. The next step brings
        // it to its end.
        Assert.Equal(0, done);
        Assert.True(tween.IsPlaying);
        ui.Host.Step(0.05);
        Assert.Equal(150f, tip.LocalPosition.Y);
        Assert.Equal(1, done);
        Assert.False(tween.IsPlaying);
        ui.Host.RunFrames(5);
        Assert.Equal(1, done);
        Assert.Equal(150f, tip.LocalPosition.Y);
    }

    [Fact]
    public void AFadeWithSixYoyoLoopsOfPointEightSecondsCompletesOnceAtFourPointEight()
    {
        using var ui = new UiScene();
        var god = ui.ImageBox("Tran_god", null, 540, 960, 300, 300);
        god.Color = Color.White.WithAlpha(0);
        int done = 0;
        Tweens.Fade(god, 1, 0.8f).SetEase(Ease.Linear).SetLoops(6, LoopType.Yoyo).OnComplete(() => done++);

        ui.Host.Advance(0.4);
        Assert.Equal(0.5f, god.Color.A, 4);
        ui.Host.Advance(0.8);
        Assert.Equal(0.5f, god.Color.A, 4); // 1.2 s: half-way back down
        ui.Host.Advance(0.2);
        // 1.4 s is 1.75 rounds of 0.8 s. The second round runs backwards, so alpha is 1 - 0.75 =
        // 0.25.
        Assert.Equal(0.25f, god.Color.A, 4); // 1.4 s: going down
        ui.Host.Advance(3.3);
        Assert.Equal(0, done); // 4.7 s
        ui.Host.Advance(0.1);
        Assert.Equal(1, done); // 4.8 s exactly, on the manual clock
        Assert.Equal(0f, god.Color.A); // an even number of yoyo rounds ends where it began
        ui.Host.Advance(2);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Each row holds an ease, the fraction of time passed and the expected fraction of the way.
    /// InOutQuad gives 2 × 0.25² = 0.125 in its first half and mirrors that to 0.875 in the second.
    /// OutBack overshoots, so its result exceeds 1 before it settles at exactly 1.
    /// </summary>
    public static TheoryData<Ease, double, double> EaseCases => new()
    {
        { Ease.Linear, 0.5, 0.5 },
        { Ease.InQuad, 0.5, 0.25 },
        { Ease.OutQuad, 0.5, 0.75 },
        { Ease.InOutQuad, 0.25, 0.125 },
        { Ease.InOutQuad, 0.75, 0.875 },
        { Ease.OutBack, 0.0, 0.0 },
        { Ease.OutBack, 1.0, 1.0 },
        { Ease.OutBack, 0.7, 1.0802 },
    };

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void EasesMapTheFractionOfTheWay(Ease ease, double t, double expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 3);

    [Fact]
    public void RestartLoopsSnappingColourAndKill()
    {
        using var ui = new UiScene();
        var t = ui.Box("x", null, 0, 0, 10, 10).Transform;
        t.LocalPosition = Vector3.Zero;
        Tweens.MoveLocalX(t, 10, 1).SetEase(Ease.Linear).SetLoops(2, LoopType.Restart).SetSnapping(true);
        ui.Host.Advance(0.33);
        Assert.Equal(3f, t.LocalPosition.X); // 3.3 snapped
        ui.Host.Advance(1.0);
        Assert.Equal(3f, t.LocalPosition.X); // second round starts over
        ui.Host.Advance(1.0);
        // At 2.33 s both one-second rounds are over, and a restart loop rests at its end value,
        // not at its start.
        Assert.Equal(10f, t.LocalPosition.X);

        var image = ui.ImageBox("i", null, 0, 0, 10, 10);
        image.Color = Color.Black;
        int done = 0;
        var c = Tweens.ColorTo(image, new Color(1, 0.5f, 0, 0), 1).SetEase(Ease.Linear).OnComplete(() => done++);
        ui.Host.Advance(0.5);
        // Every channel is interpolated, alpha included: it goes from 1 to 0 and stands at 0.5
        // half way.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.5f), image.Color);
        c.Kill();
        // Runs past the tween's normal end to show that Kill leaves the colour where it was and
        // makes no completion call.
        ui.Host.Advance(1);
        Assert.Equal(0, done);
        Assert.Equal(0.5f, image.Color.R);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedEndsQuietly()
    {
        using var ui = new UiScene();
        var text = new Entity("t");
        text.SetParent(ui.Canvas.Entity);
        var label = text.AddComponent<Text>();
        int done = 0;
        var tween = Tweens.Fade(label, 0, 1).OnComplete(() => done++);
        var errors = new List<string>();
        LogReceiver receive = (m, s, k) => { if (k is LogKind.Error or LogKind.Exception) errors.Add(m); };
        EngineLog.AddReceiver(receive);
        try
        {
            ui.Host.Step(0.1);
            text.Destroy();
            // Twenty frames of 0.1 s go well past the one-second duration, so a tween that was
            // still alive would have completed by now.
            ui.Host.RunFrames(20);
        }
        finally
        {
            EngineLog.RemoveReceiver(receive);
        }
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, done);
        Assert.Empty(errors);
    }

    [Fact]
    public void ATweenMadeInsideAFrameStartsMovingInTheNextAndFollowsTheTimeScale()
    {
        using var ui = new UiScene();
        var t = ui.Box("x", null, 0, 0, 10, 10).Transform;
        t.LocalPosition = Vector3.Zero;
        var starter = t.Entity.AddComponent<StartsTween>();
        ui.Host.Step(0.1);
        Assert.Equal(0f, t.LocalPosition.X);
        Clock.TimeScale = 0.5f;
        ui.Host.Step(0.4);
        // Only 0.4 × 0.5 = 0.2 s count, which moves X by 2. Had the frame that made the tween
        // counted as well, X would be 3.
        Assert.Equal(2f, t.LocalPosition.X, 3);
        // The time scale is static and would carry over into later tests.
        Clock.TimeScale = 1f;
        Assert.NotNull(starter.Tween);
    }

    private sealed class StartsTween : Component
    {
        public Tween Tween;

        /// <summary>
        /// Runs each frame, but ??= makes the tween only in the first. The field also lets the test
        /// confirm that it was made.
        /// </summary>
        protected override void OnFrame() => Tween ??= Tweens.MoveLocalX(Transform, 10, 1).SetEase(Ease.Linear);
    }
}
