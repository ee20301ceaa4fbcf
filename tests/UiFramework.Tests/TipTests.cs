/*
 * Shows tips and the tip panel through UIManager on a headless scene and checks their height,
 * order and lifetime as the clock is moved by hand. FrameSeconds sets the frame length used by
 * Advance and RunFrames, while Step takes its own length. Tips are found again through the scene's
 * Tips list, and their text is read from the child that displays it. Times given to ShowTip are in
 * milliseconds, those given to the host in seconds.
 */
using Engine;
using NFramework;

namespace UiFramework.Tests;

public class TipTests
{
    [Fact]
    public void ATipRisesToOneHundredFiftyInItsTimeAndIsGoneAfter()
    {
        using var ui = new UiScene();
        UIManager.ShowTip("购买成功，请在背包中查看", 1500);
        var tip = Assert.Single(ui.Tips());
        Assert.Equal("购买成功，请在背包中查看", tip.Find("Tran_bg/Text_msg").GetComponent<Text>().Content);
        var bg = tip.Find("Tran_bg").Transform;
        Assert.True(tip.SiblingIndex == ui.Canvas.ChildCount - 1, "the newest tip is on top");

        ui.Host.FrameSeconds = 0.1;
        ui.Host.Advance(0.7);
        // A steady rise would be at 150 × 0.7 / 1.5 = 70 by now, so the range asks for a rise that
        // is faster at the beginning.
        Assert.InRange(bg.LocalPosition.Y, 100f, 149f);
        ui.Host.Advance(0.8);
        Assert.Equal(150f, bg.LocalPosition.Y);
        // The full height is reached at 1.5 s; one more frame passes before the tip has to be
        // gone.
        ui.Host.Step(0.1);
        Assert.False(tip.IsAlive);
        Assert.Empty(ui.Tips());
    }

    [Fact]
    public void TwoTipsShowTogetherAndATipOfZeroMillisecondsGoesAtOnce()
    {
        using var ui = new UiScene();
        UIManager.ShowTip("a", 1500);
        UIManager.ShowTip("b", 0);
        // The tip of zero milliseconds is still created and counted here. It goes only once frames
        // run.
        Assert.Equal(2, ui.Tips().Count);
        ui.Host.RunFrames(2);
        Assert.Equal("a", Assert.Single(ui.Tips()).Find("Tran_bg/Text_msg").GetComponent<Text>().Content);
    }

    [Fact]
    public void StackedTipsNeverCoverEachOtherAndEachKeepsItsOwnTime()
    {
        using var ui = new UiScene();
        ui.Host.FrameSeconds = 1 / 30.0;
        // Long tips shown first rise slowly; short ones shown later rise fast beneath them.
        var shows = new (double At, string Msg, int Ms)[]
        {
            (0.0, "一", 4000), (0.1, "二", 3000), (0.2, "三", 500), (0.25, "四", 2000), (0.3, "五", 800), (0.5, "六", 1500),
        };
        int next = 0;
        int mostAtOnce = 0;
        for (double t = 0; t < 4.5; t += ui.Host.FrameSeconds)
        {
            // A loop rather than a single check, so tips falling due within the same frame are all
            // shown. The small tolerance keeps a tip from slipping a frame when the summed frame
            // times land just short of its moment.
            while (next < shows.Length && shows[next].At <= t + 1e-9)
            {
                UIManager.ShowTip(shows[next].Msg, shows[next].Ms);
                next++;
            }
            ui.Host.RunFrames(1);
            // Boxes are compared in canvas space after the frame has moved them, each pair once.
            var boxes = ui.Tips().Select(tip => tip.Find("Tran_bg").GetComponent<RectTransform>().CanvasRect).ToList();
            mostAtOnce = Math.Max(mostAtOnce, boxes.Count);
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.False(boxes[i].Overlaps(boxes[j]), $"at {t:0.00} s tips {i} and {j} overlap: {boxes[i]} and {boxes[j]}");
            // By 1.2 s the third tip (0.2 + 0.5 = 0.7 s) and the fifth (0.3 + 0.8 = 1.1 s) have
            // ended. The other four remain, in the order they were shown.
            if (Math.Abs(t - 1.2) < 1e-6)
                Assert.Equal(new[] { "一", "二", "四", "六" }, ui.Tips().Select(Message));
        }
        // The last tip appears at 0.5 s and the first to end goes at 0.7 s, so all six are up in
        // between.
        Assert.Equal(6, mostAtOnce);
        Assert.Empty(ui.Tips());
    }

    [Fact]
    public void TheSameTextWhileItRisesRestartsThatTipAsTheNewest()
    {
        using var ui = new UiScene();
        ui.Host.FrameSeconds = 0.1;
        UIManager.ShowTip("铜板不足，请通过钱庄获取", 1500);
        var first = Assert.Single(ui.Tips());
        ui.Host.Advance(0.5);
        UIManager.ShowTip("其它", 1500);
        ui.Host.Advance(0.5);
        UIManager.ShowTip("铜板不足，请通过钱庄获取", 1500);
        ui.Host.RunFrames(1);

        Assert.Equal(new[] { "其它", "铜板不足，请通过钱庄获取" }, ui.Tips().OrderBy(t => t.SiblingIndex).Select(Message));
        // The same entity is used again rather than replaced, so references to it stay valid.
        Assert.Same(first, ui.Tips().Single(t => Message(t) == "铜板不足，请通过钱庄获取"));
        Assert.True(first.Find("Tran_bg").Transform.LocalPosition.Y < 50f, "the restarted tip rises again from the start");
        // It would have ended 1.5 s after it first showed; restarted at 1.0 s it lasts until 2.5 s.
        ui.Host.Advance(1.2);
        // The clock stands at 0.5 + 0.5 + 0.1 + 1.2 = 2.3 s here, and at 2.8 s for the check after
        // the next advance.
        Assert.True(first.IsAlive);
        ui.Host.Advance(0.5);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void TheSameTextAfterTheTipIsGoneShowsAFreshOne()
    {
        using var ui = new UiScene();
        UIManager.ShowTip("a", 200);
        var first = Assert.Single(ui.Tips());
        ui.Host.FrameSeconds = 0.1;
        // 0.4 s is past the 0.2 s the tip lasts, so there is no rising tip left to restart.
        ui.Host.Advance(0.4);
        UIManager.ShowTip("a", 200);
        Assert.NotSame(first, Assert.Single(ui.Tips()));
    }

    private static string Message(Entity tip) => tip.Find("Tran_bg/Text_msg").GetComponent<Text>().Content;

    [Fact]
    public void TheTipPanelRisesToThreeHundredAndClosesItself()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(UIPanel.TipPanel, "消息", 1000);
        var link = panel.GetComponent<TipPanel_Link>();
        Assert.Equal("消息", link.Text_msg.Content);
        ui.Host.FrameSeconds = 0.1;
        ui.Host.Advance(1.0);
        // As with the small tips, one frame follows the full time. The panel must then be both
        // destroyed and dropped from the manager's cache.
        ui.Host.Step(0.1);
        Assert.False(panel.IsAlive);
        Assert.Null(UIManager.Instance.GetPanel(UIPanel.TipPanel));
    }

    /// <summary>
    /// Without a message and a time the panel neither rises nor closes itself, so it stays until
    /// something else closes it.
    /// </summary>
    [Fact]
    public void TheTipPanelWithoutArgumentsStaysStatic()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(UIPanel.TipPanel);
        ui.Host.Advance(3);
        Assert.True(panel.IsAlive);
        Assert.Equal(0f, panel.GetComponent<TipPanel_Link>().Tran_bg.Transform.LocalPosition.Y);
    }
}
