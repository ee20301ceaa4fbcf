/*
 * Ends the real program in different ways just after a purchase or a watched video and reads the
 * save file to see whether the change is in it. Each test starts the game on a data folder of its
 * own, waits for the output line that confirms the change, and then sends a signal, kills it,
 * closes or hides its window, or stops its display. The orderly endings must also exit with code
 * 0, while a kill leaves no time to save and so shows what an earlier save point had written.
 */
using TestSupport;

namespace Save.Tests;

/// <summary>Every way out of the real program keeps the player's progress, and the save points between them do too.</summary>
public class ExitTests(Screen screen) : IClassFixture<Screen>
{
    /// <summary>
    /// The numbers are SIGTERM (15), SIGINT (2) and SIGHUP (1), each tried after both kinds of
    /// change.
    /// </summary>
    public static TheoryData<int, string> SignalsAfterChanges => new()
    {
        { 15, "purchase" }, { 2, "purchase" }, { 1, "purchase" },
        { 15, "video" }, { 2, "video" }, { 1, "video" },
    };

    [Theory]
    [MemberData(nameof(SignalsAfterChanges))]
    public void ASignalFromTheSystemSavesWhatWasJustDone(int signal, string change)
    {
        using var folder = new DataFolder();
        File.WriteAllText(folder.Save, DataFolder.Record());
        bool video = change == "video";
        // The long wait keeps the game running after the change, so that the signal ends it and
        // not the end of the script.
        string script = folder.Script([.. video ? Run.Video : Run.Buy, "wait 120"]);
        using var game = Run.Game(screen.Display, folder, script, video ? Run.QuickAds(folder) : null);

        game.Expect(video ? Run.Rewarded : Run.Bought, Run.Start);
        game.Signal(signal);

        // Code 0 shows that the program handled the signal and left by itself, as the default
        // action would have ended it with another status.
        Assert.Equal(0, game.WaitForExit(Run.End));
        var saved = folder.Read();
        if (video)
        {
            // The seeded record holds 100,000 coins, so the save must show exactly one reward on
            // top of them.
            Assert.Equal((DataFolder.Coins + Run.VideoReward).ToString(), saved.tongban);
        }
        else
        {
            Run.AssertBoughtOnce(saved);
        }
    }

    /// <summary>
    /// Nothing happens between the purchase and the kill except time, so the save must come from
    /// the program's own periodic saving within 35 seconds.
    /// </summary>
    [Fact]
    public void AKillThirtyFiveSecondsAfterAPurchaseFindsItSaved()
    {
        using var folder = new DataFolder();
        using var game = Run.BuyingOnce(screen.Display, folder);

        game.Expect(Run.Bought, Run.Start);
        Thread.Sleep(TimeSpan.FromSeconds(35));
        game.Kill();

        Run.AssertBoughtOnce(folder.Read());
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("minimised")]
    public void TheWindowGoingToTheBackgroundSavesSoAKillRightAfterFindsThePurchase(string how)
    {
        using var folder = new DataFolder();
        using var game = Run.BuyingOnce(screen.Display, folder);
        ulong window = Run.Window(screen.Display, game);
        // The window must have the focus first, or there would be none to lose.
        X11Window.Focus(screen.Display, window);

        game.Expect(Run.Bought, Run.Start);
        // No save may have been logged yet. Otherwise the wait below could be met by an earlier
        // line and the test would not show that going to the background saves.
        Assert.DoesNotContain("存档成功", game.Output);
        if (how == "minimised") X11Window.Minimise(screen.Display, window);
        else X11Window.Unfocus(screen.Display);
        game.Expect("存档成功", TimeSpan.FromSeconds(10));
        game.Kill();

        Run.AssertBoughtOnce(folder.Read());
    }

    /// <summary>
    /// Closing must save once only, hence the single save line, and then exit normally.
    /// </summary>
    [Fact]
    public void ClosingTheWindowSavesAndQuits()
    {
        using var folder = new DataFolder();
        using var game = Run.BuyingOnce(screen.Display, folder);
        ulong window = Run.Window(screen.Display, game);

        game.Expect(Run.Bought, Run.Start);
        X11Window.RequestClose(screen.Display, window);

        Assert.Equal(0, game.WaitForExit(Run.End));
        Assert.Single(game.Lines, l => l.Contains("存档成功"));
        Run.AssertBoughtOnce(folder.Read());
    }

    [Fact]
    public void TheDisplayGoingAwaySavesWhatWasJustDoneBeforeTheEnd()
    {
        using var folder = new DataFolder();
        // A display of this test's own, since it is stopped under the game.
        var display = VirtualDisplay.Start();
        using var game = Run.BuyingOnce(display, folder);
        // Stopping the display is the step under test, so it is not left to a using declaration.
        // The finally block also stops it when the purchase never appears.
        try
        {
            game.Expect(Run.Bought, Run.Start);
        }
        finally
        {
            display.Dispose();
        }

        Assert.Equal(0, game.WaitForExit(Run.End));
        Assert.Contains("The connection to the display is gone.", game.Output);
        Run.AssertBoughtOnce(folder.Read());
    }

    /// <summary>
    /// No save is seeded and no script runs, so a new player sits before the terms without
    /// accepting them. Closing then must leave no file whose name starts with PlayerData.
    /// </summary>
    [Fact]
    public void ClosingTheWindowWhileThePrivacyTermsAreShownWritesNothing()
    {
        using var folder = new DataFolder();
        using var game = Run.Game(screen.Display, folder, null);
        ulong window = Run.Window(screen.Display, game);

        game.Expect("First frame drawn", Run.Start);
        X11Window.RequestClose(screen.Display, window);

        Assert.Equal(0, game.WaitForExit(Run.End));
        Assert.Empty(Directory.GetFiles(folder.Dir, "PlayerData*"));
    }
}
