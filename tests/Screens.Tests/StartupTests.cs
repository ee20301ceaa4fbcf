/*
 * Drives the game from its first scene and checks what the start-up shows, saves and refuses. A
 * good start leads from the privacy terms, when still unanswered, to the login panel and then the
 * main screen. A failed one leaves its exception in AppLaunch.StartupError and puts an entity
 * named StartupError on the stage. Save files and replacement resources must be in place before
 * the launch, because the start-up reads them. The tests then look at panels, tips, the log and
 * the save file.
 */
using Engine;
using NFramework;

namespace Screens.Tests;

public class StartupTests
{
    [Fact]
    public void AFirstRunAsksForThePrivacyTermsAndWritesNothingYet()
    {
        using var game = new Shrine();
        game.Launch();

        Assert.True(game.Panel(UIPanel.PrivatePanel).ActiveInHierarchy);
        Assert.Null(game.Panel(UIPanel.LoginPanel));
        Assert.Null(AppLaunch.StartupError);
        Assert.False(File.Exists(game.SaveFile));
        Assert.Contains("Btn_OK", game.Ui.ShownWidgetNames());
        Assert.Contains("Btn_Jujue", game.Ui.ShownWidgetNames());
    }

    [Fact]
    public void AcceptingWritesTheAnswerBeforeTheLoginPanelAndARelaunchGoesStraightToLogin()
    {
        using var game = new Shrine();
        game.Launch();
        game.Ui.Click("Btn_OK");

        Assert.False(game.Saved().isShowPrivate);
        Assert.Null(game.Panel(UIPanel.PrivatePanel));
        Assert.True(game.Panel(UIPanel.LoginPanel).ActiveInHierarchy);
        // The accept button makes no click sound; the count of 1 after a full login, checked in
        // another test, depends on this.
        Assert.Equal(0, game.Clicks);

        game.Launch();
        Assert.Null(game.Panel(UIPanel.PrivatePanel));
        Assert.NotNull(game.Panel(UIPanel.LoginPanel));
    }

    [Fact]
    public void RefusingAsksOnceMoreThenQuitsAndLeavesNoSaveFile()
    {
        using var game = new Shrine();
        game.Launch();
        // A refusal has to be confirmed: "no" goes back to the terms with the game still running,
        // and only "yes" ends it.
        game.Ui.Click("Btn_Jujue");
        Assert.NotNull(game.Panel(ConfirmPanel.Path));
        game.Ui.Click("Btn_ConfirmNo");
        Assert.Null(game.Panel(ConfirmPanel.Path));
        Assert.False(game.Host.QuitRequested);
        Assert.NotNull(game.Panel(UIPanel.PrivatePanel));

        game.Ui.Click("Btn_Jujue");
        game.Ui.Click("Btn_ConfirmYes");
        Assert.True(game.Host.Ended);
        // Ending the host here runs its closing save points before the file is looked for. Leaving
        // it to the using would be too late, since disposing the game also deletes its folder.
        game.Host.Dispose();
        Assert.False(File.Exists(game.SaveFile));
    }

    [Fact]
    public void LoggingInOpensTheMainScreenWithANewPlayersNumbersAndTheMusicPlays()
    {
        using var game = new Shrine();
        game.Launch();
        game.EnterShrine();

        var main = game.Link<MainPanel_Link>(UIPanel.MainPanel);
        Assert.Equal("88", main.Text_TongBanValue.Content);
        Assert.Equal("100", main.Text_CaiYunValue.Content);
        Assert.Null(game.Panel(UIPanel.LoginPanel));
        // EnterShrine clicks Btn_OK and then Btn_Login, but only the login button sounds, hence 1
        // and not 2.
        Assert.Equal(1, game.Clicks);
        var music = Assert.Single(game.Sound.Played, p => p.ClipPath == StrDefine.SoundBgPath);
        Assert.True(music.Loop);
        Assert.Equal("soundMgr", music.SourcePath);
        Assert.Empty(game.Tips());
    }

    [Fact]
    public void DaysAwayAreChargedAndShownAsATipOnTheMainScreen()
    {
        using var game = new Shrine();
        // Three day lengths plus 3600_000 ms, one hour, which keeps the count of whole days at 3,
        // clear of the boundary. The charge is 60, or 20 a day, and turns the record's fortune of
        // 100 into 40.
        long threeDaysAndAnHourAgo = Tools.GetTimeStampMilliseconds() - 3 * DataMgr.dayLimit - 3600_000;
        game.Save(Shrine.Returning(threeDaysAndAnHourAgo));
        game.Launch();
        Assert.NotNull(game.Panel(UIPanel.LoginPanel));
        game.EnterShrine();

        Assert.Equal(new[] { "3天未登录,财富值减少60" }, game.Tips());
        Assert.Equal("40", game.Link<MainPanel_Link>(UIPanel.MainPanel).Text_CaiYunValue.Content);
    }

    [Fact]
    public void AChargeStoppedAtZeroNamesTheFortuneActuallyTaken()
    {
        using var game = new Shrine();
        var record = Shrine.Returning(Tools.GetTimeStampMilliseconds() - 3 * DataMgr.dayLimit - 3600_000);
        // Three days away would cost 60, but only 50 is there. The fortune stops at 0, and both
        // the tip and the log must name the 50 really taken, not the 60 worked out.
        record.caifuzhi = "50";
        game.Save(record);
        game.Launch();
        game.EnterShrine();

        Assert.Equal(new[] { "3天未登录,财富值减少50" }, game.Tips());
        Assert.Contains(game.Log, l => l.Kind == LogKind.Log && l.Message == "3天未登录,财富值减少50");
        Assert.Equal("0", game.Link<MainPanel_Link>(UIPanel.MainPanel).Text_CaiYunValue.Content);
    }

    [Fact]
    public void ABrokenTableStopsTheStartUpWithTheErrorOnScreenAndTheGameKeepsRunning()
    {
        using var game = new Shrine();
        // Configs.json lists a single table, and that table uses the Id g1 for two rows. Only the
        // first scene is copied from the packaged files, so the panels are missing as well; the
        // error expected below is still the table's.
        game.UseOwnResources(
            ("Configs/Configs.json", """[{"Id":"1","ClassName":"GongPinConfig","Path":"Configs/GongPin","Container":"GongPins"}]"""),
            ("Configs/GongPin.json", """[{"Id":"g1","Price":"10"}, {"Id":"g1","Price":"20"}]"""));
        game.Launch();

        var error = Assert.IsType<InvalidDataException>(AppLaunch.StartupError);
        Assert.Contains("Configs/GongPin", error.Message);
        var view = Stage.Find("StartupError");
        Assert.NotNull(view);
        // Equal rectangles mean the error view covers the whole canvas.
        Assert.Equal(((RectTransform)UIManager.Instance.Canvas).CanvasRect, ((RectTransform)view.Transform).CanvasRect);
        var shown = view.GetComponentsInChildren<Text>().Select(t => t.Content).ToList();
        Assert.Contains("启动失败", shown);
        Assert.Contains(shown, s => s.Contains("repeats the Id 'g1'"));
        Assert.Contains(game.Log, l => l.Kind == LogKind.Error && l.Message.Contains("Configs/GongPin"));
        // The start stopped before a panel was registered, so nothing of the game lies beside the
        // error.
        Assert.Empty(UIManager.Instance.dic);

        // Runs the host on after the failure: a failed start must not end the game, and the error
        // has to stay readable.
        game.Host.Advance(1);
        Assert.False(game.Host.Ended);
        Assert.True(view.ActiveInHierarchy);
    }

    [Fact]
    public void FaultsTheLookAheadMetStillStopTheStartEachNamed()
    {
        using var game = new Shrine();
        // A font that is there but broken is an answer the look-ahead keeps; missing panels are looked for again.
        game.UseOwnResources(("Configs/Configs.json", "[]"), ("Fonts/WenQuanYiMicroHei.ttf", "not a font"));
        // The game runs on this thread, so the look-ahead is waited for here rather than awaited.
#pragma warning disable xUnit1031
        Assert.True(AppLaunch.LookAhead().Wait(TimeSpan.FromSeconds(30)));
#pragma warning restore xUnit1031
        // Launched only once the look-ahead is done, so the start meets its finished findings and
        // not a race with it.
        game.Launch();

        var error = Assert.IsType<StartupCheckException>(AppLaunch.StartupError);
        // The problems are gathered in one exception instead of stopping at the first: the broken
        // font is named together with two panels, which are absent because only the first scene
        // was copied.
        Assert.Contains(error.Problems, p => p.Contains("WenQuanYiMicroHei.ttf"));
        Assert.Contains(error.Problems, p => p.Contains($"'{UIPanel.LoginPanel}'"));
        Assert.Contains(error.Problems, p => p.Contains($"'{UIPanel.SaveFailPanel}'"));
        Assert.Null(game.Panel(UIPanel.PrivatePanel));
    }

    [Fact]
    public void APictureLargerThanTheOpenedWindowHoldsStopsTheStartBeforeItsFirstFrameWithNothingUnderTheError()
    {
        using var game = new Shrine();
        // A limit of 64 a side is small enough for one of the game's pictures to exceed it, and
        // the message must repeat that limit.
        game.LaunchInAWindowHolding(64);

        var error = Assert.IsType<StartupCheckException>(AppLaunch.StartupError);
        Assert.Contains("larger than the largest texture the window holds (64×64)", error.Message);
        var view = Stage.Find("StartupError");
        Assert.True(view.ActiveInHierarchy);
        // The privacy terms opened before the limit was known: hidden, so no key or click reaches them.
        Assert.False(game.Panel(UIPanel.PrivatePanel).ActiveInHierarchy);

        // Where the window holds what the common limit assumes, nothing is checked again.
        game.LaunchInAWindowHolding(PictureFile.CommonMaxSide);
        // StartupError is static, so this also shows that the second launch does not keep the
        // error of the first.
        Assert.Null(AppLaunch.StartupError);
        Assert.True(game.Panel(UIPanel.PrivatePanel).ActiveInHierarchy);
    }

    [Fact]
    public void ANewPlayerWithABadDayLimitIsStoppedByTheTableNamingFileRowAndField()
    {
        using var game = new Shrine();
        // Row f1 has a DayLimit that reads as a number and f2 has the word "three", so the message
        // must single out the second row.
        game.UseOwnResources(
            ("Configs/Configs.json", """[{"Id":"1","ClassName":"FaQiConfig","Path":"Configs/FaQi","Container":"FaQis"}]"""),
            ("Configs/FaQi.json", """[{"Id":"f1","FaQiId":"f1","PanAdd":"10","DayLimit":"3"},{"Id":"f2","FaQiId":"f2","PanAdd":"10","DayLimit":"three"}]"""));
        game.Launch();

        var error = Assert.IsType<InvalidDataException>(AppLaunch.StartupError);
        Assert.Contains("Configs/FaQi", error.Message);
        Assert.Contains("row 'f2' has the DayLimit 'three'", error.Message);
        // With no save file the player is new, and the start has to stop before a player record is
        // set.
        Assert.Null(DataMgr.Instance.mPlayerData);
    }

    [Fact]
    public void AfterTheFirstSceneIsLoadedAgainTheLoginButtonLeadsToAFreshMainScreen()
    {
        using var game = new Shrine();
        // A last login of this moment means no day is charged and no tip appears; the exact list
        // of tips at the end relies on that.
        game.Save(Shrine.Returning(Tools.GetTimeStampMilliseconds()));
        game.Launch();
        game.EnterShrine();
        var before = game.Panel(UIPanel.MainPanel);

        // Loads the scene again within the same host, unlike Launch, which builds a new one. Two
        // frames are run before looking, by which time the old main screen must be gone.
        Stage.LoadScene("Launch");
        game.Host.RunFrames(2);
        Assert.False(before.IsAlive);
        Assert.Null(AppLaunch.StartupError);
        Assert.True(game.Panel(UIPanel.LoginPanel).ActiveInHierarchy);

        game.Ui.Click("Btn_Login");
        game.Host.RunFrames(2);

        var main = game.Panel(UIPanel.MainPanel);
        Assert.True(main.IsAlive && main.ActiveInHierarchy);
        // A reference kept from the earlier scene would also be non-null, so the new panel is
        // compared with the old one by identity.
        Assert.NotSame(before, main);
        Assert.Null(game.Panel(UIPanel.LoginPanel));
        Assert.DoesNotContain(game.Log, l => l.Kind == LogKind.Exception);
        // Being visible is not enough: a click that brings up its tip shows that the new screen's
        // buttons and the tip display work after the reload.
        game.Ui.Click("Btn_TongBanTip");
        Assert.Equal(new[] { "铜板可以用过钱庄获取" }, game.Tips());
    }
}
