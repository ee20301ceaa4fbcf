/*
 * Checks how UIManager opens, caches, hides, destroys and orders panels, and what it logs when a
 * call cannot be met. Panels are cached in UIManager.Instance.dic under their template path, and
 * most checks follow one panel through that cache. UiScene supplies the canvas, the log and a
 * manager ready for use; one test uses a bare host instead, to reach the manager before Init.
 * ProbePanel records its own callbacks in Calls, which shows the path each operation took.
 */
using Engine;
using NFramework;

namespace UiFramework.Tests;

public class UIManagerTests
{
    /// <summary>
    /// The template path doubles as the cache key, the entity's name and part of the log messages.
    /// </summary>
    private const string Probe = "UIPanel/ProbePanel";

    [Fact]
    public void OpeningTwiceKeepsOneInstanceLogsTheErrorBringsItToTheTopAndInitsAgain()
    {
        using var ui = new UiScene();
        var first = UIManager.OpenUI(Probe);
        // A second panel now lies over the first, so the reopening below has something to raise it
        // above.
        var other = UIManager.OpenUI(UIPanel.TipPanel);
        Assert.Same(ui.Canvas, first.Parent);
        Assert.Equal(Probe, first.Name);

        var second = UIManager.OpenUI(Probe, "x");

        Assert.Same(first, second);
        // The number after the colon is how many arguments were passed: none the first time, one
        // ("x") the second.
        Assert.Equal(new[] { "init:0", "init:1" }, first.GetComponent<ProbePanel>().Calls);
        // Opening an open panel is logged as an error, yet the call still succeeds and returns the
        // cached instance.
        Assert.Contains(("已存在Panel" + Probe, LogKind.Error), ui.Log);
        Assert.True(first.SiblingIndex > other.SiblingIndex);
        Assert.Single(ui.Canvas.Children, c => c.Name == Probe);
    }

    [Fact]
    public void TipsOnScreenStayOverAPanelOpenedAfterThem()
    {
        using var ui = new UiScene();
        UIManager.ShowTip("一", 1500);
        UIManager.ShowTip("二", 1500);
        var panel = UIManager.OpenUI(Probe);
        // Takes the canvas's children from the panel upwards: the panel itself, then both tips,
        // with nothing else between or above them.
        Assert.Equal(new[] { Probe, "SmallTipItem", "SmallTipItem" }, ui.Canvas.Children.Skip(panel.SiblingIndex).Select(c => c.Name));
        Assert.Equal(new[] { "一", "二" }, ui.Tips().Select(t => t.GetComponent<SmallTipItem>().Message));

        // Opened again from the cache, the panel still goes under the tips.
        UIManager.OpenUI(UIPanel.TipPanel);
        // TipPanel was opened last, so Probe has to move up past it and still stop below the tips.
        UIManager.OpenUI(Probe);
        Assert.Equal("SmallTipItem", ui.Canvas.Children.Last().Name);
        Assert.True(panel.SiblingIndex < ui.Tips().Min(t => t.SiblingIndex));
    }

    [Fact]
    public void ClosingWithoutDestroyHidesTheSameInstanceThatTheNextOpenReactivates()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(Probe);
        // With false the panel is only deactivated and stays cached. It still gets its close
        // callback, and the next open runs init on it again.
        UIManager.CloseUI(Probe, false);
        Assert.False(panel.ActiveSelf);

        var again = UIManager.OpenUI(Probe);

        Assert.Same(panel, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new[] { "init:0", "close:0", "init:0" }, panel.GetComponent<ProbePanel>().Calls);
    }

    [Fact]
    public void ClosingWithDestroyForgetsThePanel()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(Probe);
        UIManager.CloseUI(Probe, true);
        // A frame passes before IsAlive is read, so a destruction put off to the frame's end has
        // taken place.
        ui.Host.Step(0.016);
        Assert.False(panel.IsAlive);
        Assert.Null(UIManager.Instance.GetPanel(Probe));
        Assert.NotSame(panel, UIManager.OpenUI(Probe));
    }

    [Fact]
    public void ClosingOrRestoringAPanelThatIsNotCachedOnlyLogs()
    {
        using var ui = new UiScene();
        UIManager.CloseUI(UIPanel.SoundPanel, true);
        // Both calls leave the cache empty but log differently: closing writes a plain message,
        // restoring an error, and restoring returns null.
        Assert.Null(UIManager.Instance.OpenFromPool(UIPanel.SoundPanel, true));
        Assert.Contains(("UIPanel/SoundPanel页面不存在", LogKind.Log), ui.Log);
        Assert.Contains(("不存在Panel" + UIPanel.SoundPanel, LogKind.Error), ui.Log);
        Assert.Empty(UIManager.Instance.dic);
    }

    [Fact]
    public void OpenFromPoolReactivatesAndRefreshesWithoutInit()
    {
        using var ui = new UiScene();
        var panel = UIManager.OpenUI(Probe);
        UIManager.CloseUI(Probe, false);
        // The arguments 1 and 2 reach the panel's refresh callback, hence refresh:2, and no second
        // init is recorded.
        Assert.Same(panel, UIManager.Instance.OpenFromPool(Probe, true, 1, 2));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new[] { "init:0", "close:0", "refresh:2" }, panel.GetComponent<ProbePanel>().Calls);
        // The lookup by type finds nothing here although the panel is active and cached under its
        // path.
        Assert.Null(UIManager.Instance.GetPanel<ProbePanel>());
    }

    [Theory]
    [InlineData("open")]
    [InlineData("close")]
    [InlineData("pool")]
    [InlineData("get")]
    public void APanelDestroyedBehindTheManagersBackCountsAsAbsent(string operation)
    {
        using var ui = new UiScene();
        var dead = UIManager.OpenUI(Probe);
        // What a scene change does to the panels under its canvas.
        dead.Destroy();
        ui.Host.Step(0.016);

        switch (operation)
        {
            case "open":
                var fresh = UIManager.OpenUI(Probe);
                Assert.NotSame(dead, fresh);
                Assert.True(fresh.IsAlive && fresh.ActiveSelf);
                Assert.Equal(new[] { "init:0" }, fresh.GetComponent<ProbePanel>().Calls);
                // The dead panel must not count as already open, so no such error may appear.
                Assert.DoesNotContain(("已存在Panel" + Probe, LogKind.Error), ui.Log);
                // Returns early because the cache now rightly holds the fresh panel; the other
                // operations must leave it empty.
                return;
            case "close":
                UIManager.CloseUI(Probe, true);
                Assert.Contains((Probe + "页面不存在", LogKind.Log), ui.Log);
                break;
            case "pool":
                Assert.Null(UIManager.Instance.OpenFromPool(Probe, true));
                Assert.Contains(("不存在Panel" + Probe, LogKind.Error), ui.Log);
                break;
            case "get":
                Assert.Null(UIManager.Instance.GetPanel(Probe));
                break;
        }
        Assert.Empty(UIManager.Instance.dic);
    }

    [Fact]
    public void APanelOpenedBeforeInitThrowsNamingInitAndIsNotMade()
    {
        // A bare host rather than a UiScene, so nothing has called Init on the manager.
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => UIManager.OpenUI(Probe));
        Assert.Contains("UIManager.Instance.Init()", e.Message);
        Assert.Empty(UIManager.Instance.dic);
        // The failure comes before a panel is built: neither the cache nor the stage holds one.
        Assert.Null(Stage.FindActive<ProbePanel>());
    }

    [Fact]
    public void OpeningAPathWithoutATemplateFailsCachesNothingAndTellsThePlayer()
    {
        using var ui = new UiScene();
        // Derived exception types are accepted too. The message must name the missing template and
        // the folder searched.
        var e = Assert.ThrowsAny<ArgumentException>(() => UIManager.OpenUI("UIPanel/Nothing"));
        Assert.Contains("UIPanel/Nothing.tpl.json in " + Assets.Root, e.Message);
        Assert.Empty(UIManager.Instance.dic);
        // A button that opens it is not left doing nothing: a tip says so, the log says why.
        var tip = Assert.Single(ui.Tips());
        Assert.Equal("页面打开失败，请重新安装游戏", tip.Find("Tran_bg/Text_msg").GetComponent<Text>().Content);
        Assert.Contains(ui.Log, l => l.Kind == LogKind.Error && l.Message.Contains("UIPanel/Nothing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Match is 1 only when the screen is wider than it is tall. A square screen counts as upright
    /// and gets 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1000, 1000, 0f)]
    public void AnOverlayCanvasTakesTheScreenAsReferenceAndMatchesByOrientation(int width, int height, float match)
    {
        using var ui = new UiScene();
        // The size is set before the canvas is created, because the reference resolution is taken
        // from the screen at that point.
        ui.Host.Resize(width, height);

        UIManager.Instance.CreateOverlayCanvas();

        var e = UIManager.Instance.Entity;
        var scaler = e.GetComponent<CanvasScaler>();
        Assert.Equal(new System.Numerics.Vector2(width, height), scaler.ReferenceResolution);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(30000, e.GetComponent<Canvas>().SortingOrder);
        Assert.Equal(Layers.UI, e.Layer);
        // The order matters as well as the names: later siblings lie over earlier ones, so
        // Forefront is on top.
        Assert.Equal(new[] { "Rearmost", "Rear", "Middle", "Front", "Forefront" }, e.Children.Select(c => c.Name));
    }
}
