/*
 * Plays the first-time guidance on a real `Shrine` game by clicking widgets by name and reading
 * which widget the overlay points at. `Click` acts and then lets frames pass, and only after that
 * do `Guide` and `Pointed` give the overlay's new state. The tests follow the whole path once,
 * then check who is not guided, how skipping ends it, and that the overlay stays on top and within
 * reach of the keyboard. That the guidance is over is kept in `ScreenPrefs`, apart from the save
 * file, and several checks rest on that split.
 */
using Engine;
using NFramework;
using static GuideOverlay;

namespace Screens.Tests;

/// <summary>The first-time guidance, through the real screens.</summary>
public class GuidanceTests
{
    /// <summary>
    /// Looked up afresh at each call, so null means that no overlay is active now; the tests read
    /// that as the guidance being over.
    /// </summary>
    private static GuideOverlay Guide() => Stage.FindActive<GuideOverlay>();

    /// <summary>
    /// Null both when there is no overlay and when the overlay has no target, so check `Guide()` as
    /// well where the difference matters.
    /// </summary>
    private static string Pointed() => Guide()?.Target?.Entity.Name;

    private static void Click(Shrine game, string name, int n = 0)
    {
        // Rows of a list repeat the same widget name, so a number other than 0 picks one of them,
        // and a missing one throws with its name and number.
        if (n == 0) game.Ui.Click(name);
        else game.Ui.Click(game.Ui.FindWidget(name, n) ?? throw new InvalidOperationException($"no {name} number {n}"));
        game.Host.RunFrames(3);
    }

    [Fact]
    public void ANewPlayerIsLedStepByStepAndTheEndIsRemembered()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Host.RunFrames(2);
        Assert.Equal((GuideStep.Buy, "Btn_Gongpin"), (Guide().Step, Pointed()));
        Assert.Contains("贡品", Guide().hint.Content);

        Click(game, "Btn_Gongpin");
        Assert.Equal("buyBtn", Pointed());
        Click(game, "buyBtn", 1);
        // The purchase already moves the step on, but the shop still covers the shrine, so the
        // target is its close button first and `Btn_MoBai` only after that.
        Assert.Equal((GuideStep.Worship, "Btn_Close"), (Guide().Step, Pointed()));
        Click(game, "Btn_Close");
        Assert.Equal("Btn_MoBai", Pointed());

        Click(game, "Btn_MoBai");
        Assert.Equal("select_Toggle", Pointed());
        Click(game, "select_Toggle", 1);
        Assert.Equal("Btn_Ok", Pointed());
        Click(game, "Btn_Ok");
        // The offering has begun a worship, which hides the main controls for about five seconds.
        // The step is set at once, but there is nothing to point at until they return.
        Assert.Equal(GuideStep.Rub, Guide().Step);
        Assert.Null(Pointed());
        game.Host.Advance(5);
        Assert.Equal("Btn_FaQi", Pointed());

        Click(game, "Btn_FaQi");
        Assert.Equal("panBtn", Pointed());
        Click(game, "panBtn", 1);
        Assert.Equal(GuideStep.Bank, Guide().Step);
        Click(game, "Btn_Close");
        Assert.Equal("Btn_QianZhuang", Pointed());
        Click(game, "Btn_QianZhuang");

        // Opening the bank is the last step: the overlay goes, and the end is set in memory and
        // written to the preferences file.
        Assert.Null(Guide());
        Assert.Contains("新手指引完成，祝您财源广进！", game.Tips());
        Assert.True(ScreenPrefs.Current.GuideDone);
        Assert.Contains("\"guideDone\": true", File.ReadAllText(Path.Combine(game.Data, ScreenPrefs.FileName)));
        // The save file keeps its own format: the guidance is not in it.
        game.Host.Dispose();
        Assert.DoesNotContain("guide", File.ReadAllText(game.SaveFile), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AReturningPlayerIsNeverGuided()
    {
        using var game = new Shrine();
        game.Save(Shrine.Returning(Tools.GetTimeStampMilliseconds()));
        game.Launch();
        game.EnterShrine();
        game.Host.RunFrames(2);
        Assert.Null(Guide());
    }

    [Fact]
    public void SkippingEndsTheGuidanceForGoodEvenForANewRecordLater()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Host.RunFrames(2);
        int clicks = game.Clicks;
        Click(game, "Btn_GuideSkip");
        Assert.Null(Guide());
        Assert.Equal(clicks + 1, game.Clicks);

        // A new record again (the save file gone): the guidance stays over.
        game.Host.Dispose();
        // Only the player's record goes; the preferences file in the same data folder stays and
        // carries the end of the guidance into the second launch.
        File.Delete(game.SaveFile);
        game.Launch();
        game.EnterShrine();
        game.Host.RunFrames(2);
        Assert.Null(Guide());
    }

    [Fact]
    public void TheGuidanceStaysOverPanelsAndTipsAndLeavesTheirButtonsToThePlayer()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        Click(game, "Btn_Music");
        var canvas = UIManager.Instance.Canvas.Entity;
        // The last child of the canvas is drawn on top, so the overlay must keep that place when a
        // panel or a tip opens.
        Assert.Same(Guide().Entity, canvas.GetChild(canvas.ChildCount - 1));
        // Another panel on top leads back to the shrine through its close button.
        Assert.Equal("Btn_Close", Pointed());
        Click(game, "Btn_Close");
        Assert.Null(game.Panel(UIPanel.SoundPanel));
        Click(game, "Btn_TongBanTip");
        Assert.Same(Guide().Entity, canvas.GetChild(canvas.ChildCount - 1));
    }

    [Fact]
    public void TheKeyboardReachesTheSkipButtonAmongTheMainScreensButtons()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        game.Host.RunFrames(2);
        var keys = Stage.FindActive<KeyboardNavigation>();
        var seen = new List<string>();
        // The limit of 12 turns a button that Tab never reaches into a failed comparison instead
        // of an endless loop; five presses are expected.
        for (int i = 0; i < 12 && keys.Focused?.Entity.Name != "Btn_GuideSkip"; i++)
        {
            game.Host.PressKey(Key.Tab);
            game.Host.RunFrames(1);
            game.Host.ReleaseKey(Key.Tab);
            game.Host.RunFrames(1);
            seen.Add(keys.Focused.Entity.Name);
        }
        // Reading order: the hint bar lies between the god and the row of buttons at the bottom.
        Assert.Equal(new[] { "Btn_TongBanTip", "Btn_CaiyunTip", "Btn_Music", "Btn_Exit", "Btn_GuideSkip" }, seen);
        game.Host.PressKey(Key.Space);
        game.Host.RunFrames(1);
        game.Host.ReleaseKey(Key.Space);
        game.Host.RunFrames(2);
        Assert.Null(Guide());
        Assert.True(ScreenPrefs.Current.GuideDone);
    }
}
