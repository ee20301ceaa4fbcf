/*
 * Makes ad requests overlap by changing the simulated loading time between them, then checks which
 * banner, video and reward survive. The tests rely on a request keeping the loading time in force
 * when it was made, so LoadTakes comes before the click that triggers the load. Screens are opened
 * and closed while answers are outstanding, and the clock is then advanced past the slowest one.
 * Results are read from ADManager.Instance, the scene's entities and the player's coins.
 */
using AdPlatform;
using Engine;
using NFramework;

namespace Ads.Tests;

/// <summary>Ads that answer late or out of order, driven by the simulated network's loading time.</summary>
public class RaceTests
{
    /// <summary>
    /// Replaces the whole simulation, so its other settings go back to their defaults.
    /// </summary>
    private static void LoadTakes(double seconds) => AdSdk.Simulation = new AdSimulation { LoadSeconds = seconds };

    /// <summary>
    /// Counts entities directly because a lookup by name tells only whether a banner exists, not
    /// whether there are two. Those already marked for destruction are left out, as they may still
    /// be in the list.
    /// </summary>
    private static int BannersOnScreen() =>
        AdActivity.Current.Entity.Children.Count(c => c.IsAlive && !c.IsDestroyRequested && c.Name == "AdBanner");

    /// <summary>
    /// The frame lets the close take effect before the next step opens a screen or looks at the
    /// result.
    /// </summary>
    private static void CloseBank(Game game)
    {
        game.Ui.Click("Btn_Close");
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// In the third case the first load would answer at 2.0 seconds, but the second, asked for a
    /// frame or so after the start, answers at about 0.5. The late first answer must not add a
    /// second banner, so one is left.
    /// </summary>
    public static TheoryData<string, double, double, bool, int> BankVisits => new()
    {
        // case, the first visit's load, the second visit's load (0: no second visit), closed at the end, banners left
        { "closed before the load ends", 1.0, 0, true, 0 },
        { "reopened during the load", 1.0, 1.0, false, 1 },
        { "reopened, the second load answering first", 2.0, 0.5, false, 1 },
        { "reopened and closed during both loads", 2.0, 0.5, true, 0 },
        { "reopened and closed, the first load answering first", 0.5, 2.0, true, 0 },
    };

    [Theory]
    [MemberData(nameof(BankVisits))]
    public void AtMostOneBannerExistsAndNoneOutlivesTheBank(string @case, double firstLoad, double secondLoad, bool closeAtEnd, int left)
    {
        using var game = new Game();
        LoadTakes(firstLoad);
        game.OpenBank();
        CloseBank(game);
        if (secondLoad > 0)
        {
            LoadTakes(secondLoad);
            game.OpenBank();
            // Shorter than the shortest second load (0.5), so a close that follows still comes
            // before that load's answer.
            game.Host.Advance(0.1);
            if (closeAtEnd) CloseBank(game);
        }

        // Outlasts the longest load (2.0), so every pending answer has arrived before the count.
        game.Host.Advance(3);

        Assert.True(left == BannersOnScreen(), @case);
        // The manager and the screen must agree. A null banner compares as false, which is right
        // when none should be left.
        Assert.True((left == 1) == (ADManager.Instance.mExpressBannerAd?.IsShowing == true), @case);
        if (left == 0) return;
        CloseBank(game);
        game.Host.Advance(0.5);
        Assert.Equal(0, BannersOnScreen());
    }

    [Fact]
    public void AVideoOfAnEarlierRequestThatAnswersLateIsLetGoAndTheHeldOneStays()
    {
        using var game = new Game();
        LoadTakes(2);
        game.Ui.Click("Btn_FaQi");
        game.Host.RunFrames(1);
        game.Ui.Click("Btn_Close");
        // The instrument screen's request still needs about 2 seconds, while the bank's needs 0.5.
        // The bank's video is therefore held after the first second, and the older answer arrives
        // during the two seconds advanced later.
        LoadTakes(0.5);
        game.OpenBank();
        game.Host.Advance(1);
        var held = ADManager.Instance.rewardAd;
        Assert.NotNull(held);

        game.Host.Advance(2);

        Assert.Same(held, ADManager.Instance.rewardAd);
        Assert.False(held.IsDisposed);
        Assert.Contains("a rewarded video of an earlier request is let go", game.Logged(LogKind.Log));
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(6);
        Assert.Equal(10088ul, game.Coins);
    }

    [Fact]
    public void ARewardIsUsedOnceAndForgottenWhenItsScreenCloses()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        // The next video, asked for when this one closes, is still loading when the play button is tapped again.
        LoadTakes(5);
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(6);
        Assert.Equal(10088ul, game.Coins);
        // The video has been watched and has paid, so its reward must be gone, or a later video
        // could pay it again.
        Assert.Null(ADManager.Instance.mRewardCompleteAction);

        // The play button with no video loaded yet sets the bank's reward; closing the bank drops it.
        game.Ui.Click("Btn_PlayAd");
        Assert.NotNull(ADManager.Instance.mRewardCompleteAction);
        CloseBank(game);
        Assert.Null(ADManager.Instance.mRewardCompleteAction);
    }

    [Fact]
    public void AnInstrumentsRewardIsForgottenWhenItsScreenClosesAndTheBankPaysOnlyItsOwn()
    {
        using var game = new Game();
        var row = ConfigInfoMgr.Instance.GetFaQiByIndex(0);
        // Adding the negated count brings it to 0, for example 3 + -3. The final check for 0 then
        // shows that the bank's video did not pay the instrument.
        DataMgr.Instance.UpDateFaqiPanLeftCount(row.FaQiId, -DataMgr.Instance.GetFaQiPanLeftById(row.FaQiId));
        // Far longer than the few frames before the screen closes, so the tap surely finds no
        // video.
        LoadTakes(3);
        game.Ui.Click("Btn_FaQi");
        game.Host.RunFrames(2);
        // No video yet: the tap sets the instrument's reward and shows nothing.
        game.Ui.Click("adBtn");
        Assert.NotNull(ADManager.Instance.mRewardCompleteAction);
        game.Ui.Click("Btn_Close");
        game.Host.RunFrames(1);
        Assert.Null(ADManager.Instance.mRewardCompleteAction);

        LoadTakes(0.5);
        game.OpenBankLoaded();
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(6);

        Assert.Equal(10088ul, game.Coins);
        Assert.Equal(0, DataMgr.Instance.GetFaQiPanLeftById(row.FaQiId));
    }

    [Fact]
    public void TheRewardOfAShownVideoIsTheOneSetBeforeItWasShown()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        game.Ui.Click("Btn_PlayAd");
        int other = 0;
        // Replaced while the video is already playing: the shown video must pay the reward set
        // before it, so the coins rise and this counter stays 0.
        ADManager.Instance.mRewardCompleteAction = () => other++;

        game.Host.Advance(6);

        Assert.Equal(10088ul, game.Coins);
        Assert.Equal(0, other);
    }
}
