/*
 * Checks the main screen of a new player: tips, the two counting numbers, the worship animation,
 * the buttons that open panels, the exit and Escape. `EnterShrine` launches a fresh game and hands
 * back the game with the links to the main panel's widgets. The tests then change data or click,
 * and step the host's clock by hand, so the animation times are simulated and exact. Many expected
 * values rest on the new record's 88 coins and 100 `CaiYun`.
 */
using Engine;
using NFramework;

namespace Screens.Tests;

public class MainScreenTests
{
    /// <summary>
    /// The caller owns the game and must dispose it. A deconstructed tuple cannot be declared with
    /// `using`, so the tests put the game into a second variable, `_game`, for that.
    /// </summary>
    private static (Shrine Game, MainPanel_Link Main) EnterShrine()
    {
        var game = new Shrine();
        game.Launch();
        game.EnterShrine();
        return (game, game.Link<MainPanel_Link>(UIPanel.MainPanel));
    }

    [Fact]
    public void ATipRisesToOneHundredFiftyInOneAndAHalfSecondsAndIsGoneAfter()
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        game.Ui.Click("Btn_TongBanTip");

        var tip = Assert.Single(game.TipEntities());
        Assert.Equal("铜板可以用过钱庄获取", Assert.Single(game.Tips()));
        var bg = tip.Find("Tran_bg").Transform;
        game.Host.FrameSeconds = 0.05;
        game.Host.Advance(0.75);
        // Halfway through the 1.5 seconds the tip must be on its way; the wide range does not pin
        // the curve of the movement.
        Assert.InRange(bg.LocalPosition.Y, 60f, 149f);
        game.Host.Advance(0.75);
        Assert.Equal(150f, bg.LocalPosition.Y, 3);
        // One frame beyond the 1.5 seconds is enough for the tip to be removed.
        game.Host.Step(0.05);
        Assert.Empty(game.TipEntities());
    }

    [Fact]
    public void TheCoinTextCountsUpToTheNewAmountInHalfASecondAndSmallChangesJump()
    {
        var (game, main) = EnterShrine();
        using var _game = game;
        game.Host.FrameSeconds = 0.05;

        DataMgr.Instance.UpdateTongBan(10000, true);
        var seen = new List<long>();
        // Twelve steps of 0.05 make 0.6 seconds, a little more than the half second the count
        // takes.
        for (int i = 0; i < 12; i++)
        {
            game.Host.Step(0.05);
            seen.Add(long.Parse(main.Text_TongBanValue.Content));
        }
        Assert.Equal(10088, seen[^1]);
        // A value strictly between 88 and 10088 shows that the text counts instead of jumping; the
        // sorted comparison after it shows that it never falls.
        Assert.Contains(seen, v => v > 88 && v < 10088);
        Assert.Equal(seen.OrderBy(v => v), seen);
        int reached = seen.IndexOf(10088);
        // The first reading, index 0, is taken after 0.05 seconds, hence the added one: reaching
        // the amount at index 9 means 0.5 seconds.
        Assert.InRange((reached + 1) * 0.05, 0.45, 0.6);

        // A change of 3 is small enough to skip the count, so a single frame already shows 100 +
        // 3.
        DataMgr.Instance.UpdateCaiYun(3, true);
        game.Host.Step(0.05);
        Assert.Equal("103", main.Text_CaiYunValue.Content);
    }

    [Fact]
    public void ANumberSetDirectlyIsWhereTheNextCountStartsSoItNeverRunsBackwards()
    {
        var (game, main) = EnterShrine();
        using var _game = game;
        DataMgr.Instance.UpdateCaiYun(2, true);
        game.Host.RunFrames(2);
        Assert.Equal("102", main.Text_CaiYunValue.Content);

        // The jump to 102 bypassed the count. If the counter still remembered 100, the text would
        // drop below 102 at the start of this one, which the range check would catch.
        DataMgr.Instance.UpdateCaiYun(10, true);
        var seen = new List<long>();
        // Forty steps of 0.02 make 0.8 seconds, enough for the half-second count to finish at 112.
        for (int i = 0; i < 40; i++)
        {
            game.Host.Step(0.02);
            seen.Add(long.Parse(main.Text_CaiYunValue.Content));
        }
        Assert.All(seen, v => Assert.InRange(v, 102, 112));
        Assert.Equal(112, seen[^1]);
    }

    [Fact]
    public void AWorshipHidesTheControlsPulsesTheGodThenShowsThemAndTheTip()
    {
        var (game, main) = EnterShrine();
        using var _game = game;
        var god = main.Tran_god.GetComponent<Image>();
        game.Host.FrameSeconds = 0.1;

        // Sends the event directly, without an offering from the bag; the 7 is the gain that the
        // tip must name at the end.
        EventDispatcher.TriggerEvent(EventKey.OnShowMainHide, true, 7);
        game.Host.Step(0.1);
        Assert.False(main.Tran_Hide.ActiveInHierarchy);
        Assert.DoesNotContain("Btn_MoBai", game.Ui.ShownWidgetNames());

        var alphas = new List<float>();
        // With the step before it, this loop reaches 4.7 seconds, where the controls must still be
        // hidden and no tip shown. The 0.3 seconds after it complete the five seconds of the
        // worship.
        for (int i = 0; i < 46; i++)
        {
            game.Host.Step(0.1);
            alphas.Add(god.Color.A);
        }
        Assert.False(main.Tran_Hide.ActiveInHierarchy);
        Assert.Empty(game.Tips());
        Assert.True(alphas.Max() > 0.9f, "the god glows fully");
        Assert.True(alphas.Count(a => a > 0.9f) >= 3, "three rounds of glow");

        game.Host.Advance(0.3);
        Assert.True(main.Tran_Hide.ActiveInHierarchy);
        // The glow must end fully transparent, or the god would stay lit after the worship.
        Assert.Equal(0f, god.Color.A);
        Assert.Equal(new[] { "膜拜成功！财运值+7!" }, game.Tips());
    }

    /// <summary>
    /// `Btn_BeiBao` and `Btn_MoBai` lead to the same bag panel, so it appears twice.
    /// </summary>
    [Theory]
    [InlineData("Btn_Gongpin", UIPanel.GongPinPanel)]
    [InlineData("Btn_BeiBao", UIPanel.BagPanel)]
    [InlineData("Btn_MoBai", UIPanel.BagPanel)]
    [InlineData("Btn_FaQi", UIPanel.FaQiPanel)]
    [InlineData("Btn_QianZhuang", UIPanel.QianZhuangPanel)]
    [InlineData("Btn_Music", UIPanel.SoundPanel)]
    public void EachButtonClicksAndOpensItsPanelOverTheShrine(string button, string panel)
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        int clicks = game.Clicks;
        game.Ui.Click(button);

        Assert.Equal(clicks + 1, game.Clicks);
        var opened = game.Panel(panel);
        // Being active is not enough: the panel could still lie beneath another one, so its place
        // among the siblings is checked too.
        Assert.True(opened.ActiveInHierarchy);
        // It draws over every other panel (a new player's guidance stays over all of them).
        Assert.Same(opened, opened.Parent.Children.Last(c => c.GetComponent<UIBase>() != null));
        Assert.NotNull(game.Panel(UIPanel.MainPanel));
    }

    [Fact]
    public void TheTipButtonsExplainTheTwoNumbers()
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        game.Ui.Click("Btn_TongBanTip");
        game.Ui.Click("Btn_CaiyunTip");
        Assert.Equal(new[] { "铜板可以用过钱庄获取", "财运值可以通过膜拜,盘法器增加" }, game.Tips());
    }

    [Fact]
    public void TheExitButtonSavesThenQuits()
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        DataMgr.Instance.UpdateTongBan(12, true);
        game.Ui.Click("Btn_Exit");

        Assert.True(game.Host.Ended);
        // 88 coins at the start and 12 more make 100, read back from the save file after the game
        // has ended.
        Assert.Equal("100", game.Saved().tongban);
    }

    [Theory]
    [InlineData("Btn_Music", UIPanel.SoundPanel)]
    [InlineData("Btn_Gongpin", UIPanel.GongPinPanel)]
    [InlineData("Btn_BeiBao", UIPanel.BagPanel)]
    [InlineData("Btn_FaQi", UIPanel.FaQiPanel)]
    [InlineData("Btn_QianZhuang", UIPanel.QianZhuangPanel)]
    public void EscapeClosesTheTopPanelButLeavesTheMainScreen(string button, string panel)
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        game.Ui.Click(button);
        Assert.NotNull(game.Panel(panel));

        game.Host.PressKey(Key.Escape);
        game.Host.Step(0.02);
        game.Host.ReleaseKey(Key.Escape);
        game.Host.Step(0.02);
        Assert.Null(game.Panel(panel));

        // The key was released in between, so this is a new press. With only the main screen left,
        // it must neither close it nor ask to quit.
        game.Host.PressKey(Key.Escape);
        game.Host.Step(0.02);
        Assert.NotNull(game.Panel(UIPanel.MainPanel));
        Assert.False(game.Host.QuitRequested);
    }

    [Fact]
    public void EscapeLeavesTheBankAloneWhileAVideoCoversIt()
    {
        var (game, _) = EnterShrine();
        using var _game = game;
        game.Ui.Click("Btn_QianZhuang");
        // The play button needs a loaded advertisement, so the load time and half a second more
        // must pass first.
        game.Host.Advance(DeploySettings.Current.AdLoadSeconds + 0.5);
        game.Ui.Click("Btn_PlayAd");
        Assert.NotNull(Stage.Find("AdVideo"));

        PressEscape(game);
        Assert.NotNull(game.Panel(UIPanel.QianZhuangPanel));

        // Runs past the end of the video; once its entity is gone, the same key closes the bank
        // again.
        game.Host.Advance(DeploySettings.Current.AdVideoSeconds + 1);
        Assert.Null(Stage.Find("AdVideo"));
        PressEscape(game);
        Assert.Null(game.Panel(UIPanel.QianZhuangPanel));
    }

    /// <summary>
    /// Press and release get a frame each, so that a second call counts as a new press and not as a
    /// key still held.
    /// </summary>
    private static void PressEscape(Shrine game)
    {
        game.Host.PressKey(Key.Escape);
        game.Host.Step(0.02);
        game.Host.ReleaseKey(Key.Escape);
        game.Host.Step(0.02);
    }
}
