using Engine;
using NFramework;
using NFramework.Demos;

namespace Demos.Tests;

/// <summary>
/// Getting about the demonstrations: the start-up chain opens the menu, the menu opens every scene through
/// the scene manager, and every scene returns to the menu by Escape and by its own button.
/// </summary>
public class DemoNavigationTests
{
    public static TheoryData<string> Scenes() => new(DemoCatalog.Scenes.Select(s => s.Scene));

    [Fact]
    public void TheStartUpChainLoadsOverLookWithTheSceneManagersCount()
    {
        using var run = new DemoRun(DemoCatalog.LaunchScene);
        var reports = new List<(float Percent, string Message)>();
        SceneMgr.Instance.OnPercent += (p, m) => reports.Add((p, m));
        // The resource manager's first frame has passed: its end started the load of the menu.
        Assert.Equal("OverLook", SceneMgr.Instance.SceneName);

        Assert.True(run.RunUntilScene(DemoScene.MenuScene), "the menu never opened");

        // The launch page's own listener saw the start; this one joined after it. The count passes 100 %
        // before the switch, further while the engine still reads the scene on its worker.
        Assert.Equal("加载完毕", reports[^1].Message);
        var last = System.Text.RegularExpressions.Regex.Match(reports[^2].Message, "^开始加载场景([0-9]+)%$");
        Assert.True(last.Success && int.Parse(last.Groups[1].Value) >= 100, reports[^2].Message);
        Assert.Contains(run.Ui.ShownWidgetNames(), n => n == "Btn_DemoWorld");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachSceneOpensFromTheMenuAndComesBackByItsButtonAndByEscape(string scene)
    {
        using var run = new DemoRun(DemoScene.MenuScene);
        run.Ui.Click("Btn_" + scene);
        Assert.True(run.RunUntilScene(scene), $"the menu did not open {scene}");
        run.Host.RunFrames(5);

        // A panel the scene opened covers the page until it is closed.
        if (run.Ui.FindWidget("Btn_Close") != null) run.Ui.Click("Btn_Close");
        run.Ui.Click("Btn_Back");
        Assert.True(run.RunUntilScene(DemoScene.MenuScene), $"the back button of {scene} did not return");

        // Straight into the scene, as --scene does, then Escape.
        Stage.LoadScene(scene);
        run.Host.RunFrames(5);
        Assert.Equal(scene, run.Scene);
        run.PressEscape();
        Assert.True(run.RunUntilScene(DemoScene.MenuScene), $"Escape in {scene} did not return");
        Assert.Contains("Btn_" + scene, run.Ui.ShownWidgetNames());
    }

    [Fact]
    public void EscapeOnTheMenuStaysThere()
    {
        using var run = new DemoRun(DemoScene.MenuScene);
        var menu = UIManager.Instance.Canvas.Entity;
        run.PressEscape();
        run.Host.RunFrames(3);
        Assert.Equal(DemoScene.MenuScene, run.Scene);
        Assert.True(menu.IsAlive, "the menu was loaded again");
    }
}
