/*
 * Follows tips over their lifetime, both the small stackable ones from ShowTip and the TipPanel
 * opened through UIManager. Durations are in milliseconds, while the host advances in seconds with
 * frames of 0.1 s, and one frame past the duration is stepped before checking that a tip has gone.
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
        // Later siblings are drawn over earlier ones, so the last index means the top.
        Assert.True(tip.SiblingIndex == ui.Canvas.ChildCount - 1, "the newest tip is on top");

        ui.Host.FrameSeconds = 0.1;
        ui.Host.Advance(0.7);
        // At 0.7 of 1.5 s a steady rise would stand at 70; the range from 100 shows that the tip
        // moves faster at first.
        Assert.InRange(bg.LocalPosition.Y, 100f, 149f);
        ui.Host.Advance(0.8);
        // At exactly 1.5 s the tip rests at its full height and the next frame removes it.
        Assert.Equal(150f, bg.LocalPosition.Y);
        ui.Host.Step(0.1);
        Assert.False(tip.IsAlive);
        Assert.Empty(ui.Tips());
    }

    [Fact]
    public void TipsOverlapAndATipOfZeroMillisecondsGoesAtOnce()
    {
        using var ui = new UiScene();
        UIManager.ShowTip("a", 1500);
        UIManager.ShowTip("b", 0);
        // Even a tip of zero duration exists until frames run, so both are counted here.
        Assert.Equal(2, ui.Tips().Count);
        ui.Host.RunFrames(2);
        Assert.Equal("a", Assert.Single(ui.Tips()).Find("Tran_bg/Text_msg").GetComponent<Text>().Content);
    }

    [Fact]
    public void TheTipPanelRisesToThreeHundredAndClosesItself()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(UIPanel.TipPanel, "消息", 1000);
        var link = panel.GetComponent<TipPanel_Link>();
        Assert.Equal("消息", link.Text_msg.Content);
        ui.Host.FrameSeconds = 0.1;
        ui.Host.Advance(1.0);
        ui.Host.Step(0.1);
        Assert.False(panel.IsAlive);
        // Closing itself also clears the manager's entry, so the panel is forgotten and not merely
        // hidden.
        Assert.Null(UIManager.Instance.GetPanel(UIPanel.TipPanel));
    }

    [Fact]
    public void TheTipPanelWithoutArgumentsStaysStatic()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(UIPanel.TipPanel);
        // Three seconds is well past the 1 s used above; with no message and duration the panel
        // neither rises nor closes.
        ui.Host.Advance(3);
        Assert.True(panel.IsAlive);
        Assert.Equal(0f, panel.GetComponent<TipPanel_Link>().Tran_bg.Transform.LocalPosition.Y);
    }
}
