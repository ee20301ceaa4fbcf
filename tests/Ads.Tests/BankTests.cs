/*
 * Plays the bank screen's rewarded video and banner in a headless game and checks the coins, tips,
 * logs, sound and SDK objects that result. A test builds a Game, which stands on the main screen
 * with 88 coins, opens the bank, clicks widgets by name and advances the host's clock, since
 * loading and playback move only with it. ADManager.Instance, AdSdk and AudioOutput.Recorder are
 * shared by the whole process, so counts are taken as differences and settings are made before the
 * step they should affect.
 */
using AdPlatform;
using Engine;
using NFramework;

namespace Ads.Tests;

public class BankTests
{
    /// <summary>
    /// Must match the game's tip exactly: the checks that the tip is absent would pass with any
    /// other text, whatever had been granted.
    /// </summary>
    private const string Reward = "恭喜您的铜板+10000";

    [Fact]
    public void Play_before_the_video_has_loaded_logs_and_grants_nothing()
    {
        using var game = new Game();
        game.OpenBank();
        game.Ui.Click("Btn_PlayAd");
        Assert.Contains("请先加载广告", game.Errors());
        Assert.False(game.Shown("AdVideo_Close"));
        // Longer than a whole video, whose reward comes between 4.5 and 6.5 seconds after the
        // click, so a late grant would show here too.
        game.Host.Advance(8);
        Assert.Equal(88ul, game.Coins);
        Assert.DoesNotContain(Reward, game.Tips());
    }

    [Fact]
    public void A_video_watched_to_the_end_adds_exactly_10000_and_says_so_then_the_next_one_loads()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        // Kept from before playing, because the manager's field holds another video later and this
        // one must be seen disposed.
        var played = ADManager.Instance.rewardAd;
        int clicks = AudioOutput.Recorder.Played.Count;
        game.Ui.Click("Btn_PlayAd");
        Assert.True(game.Shown("AdVideo_Close"));
        game.Host.Advance(4.5);
        // Nothing is paid while the video still runs; the next wait allows 2 more seconds, so the
        // grant must fall between 4.5 and 6.5 seconds after the click.
        Assert.Equal(88ul, game.Coins);
        Assert.True(game.Host.RunUntil(() => game.Tips().Contains(Reward), 2));
        Assert.Equal(10088ul, game.Coins);
        Assert.Contains("QianZhuangPanel:add", game.Logged(LogKind.Log));
        Assert.False(game.Shown("AdVideo_Close"));
        // The play button's click and the reward's.
        Assert.Equal(2, AudioOutput.Recorder.Played.Count - clicks);
        Assert.True(played.IsDisposed);
        Assert.True(game.Host.RunUntil(() => ADManager.Instance.rewardAd != null, 3), "no next video after the close");
        game.Host.Advance(1);
        Assert.Equal("10088", UIManager.Instance.GetPanel(UIPanel.MainPanel).GetComponent<MainPanel_Link>().Text_TongBanValue.Content);
    }

    [Fact]
    public void The_music_holds_while_a_video_plays_and_goes_on_after_it_closes()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        var music = AudioSourceManager.Instance.audioSource[0];
        Assert.True(music.IsPlaying, "the shrine's music plays before the video");
        // Starts of the music clip so far; an unchanged count at the end separates resuming from
        // playing again.
        int starts = AudioOutput.Recorder.Played.Count(p => p.ClipPath == StrDefine.SoundBgPath);

        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(1);
        // Both flags are read because a stopped source is not playing either; only a paused one
        // can be resumed.
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);

        Assert.True(game.Host.RunUntil(() => !game.Shown("AdVideo_Close"), 8));
        game.Host.RunFrames(2);
        Assert.True(music.IsPlaying);
        Assert.False(music.IsPaused);
        // Held and taken up again, not started afresh from the beginning.
        Assert.Equal(starts, AudioOutput.Recorder.Played.Count(p => p.ClipPath == StrDefine.SoundBgPath));
    }

    [Fact]
    public void Music_switched_off_stays_off_through_a_video_closed_early()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        // The music is playing at this point, so one call turns it off.
        AudioSourceManager.Instance.CloseOrOpenBGMusic();
        var music = AudioSourceManager.Instance.audioSource[0];
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(1);
        game.Ui.Click("AdVideo_Close");
        game.Host.RunFrames(3);
        Assert.False(music.IsPlaying);
        // Neither playing nor paused: the video's close finds nothing to resume.
        Assert.False(music.IsPaused);
    }

    [Fact]
    public void The_bank_runs_its_own_reward_even_after_another_screen_set_one()
    {
        using var game = new Game();
        int other = 0;
        // A leftover reward from elsewhere, set before the bank opens. The bank's play button has
        // to replace it, so the counter stays at 0 while the bank's 10000 arrive.
        ADManager.Instance.mRewardCompleteAction = () => other++;
        game.OpenBankLoaded();
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(5.5);
        Assert.Equal(0, other);
        Assert.Equal(10088ul, game.Coins);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_another_can_be_watched()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(2);
        game.Ui.Click("AdVideo_Close");
        // Carries the clock to 8 seconds after the click, past the point where an unclosed video
        // would have paid, and gives the next video time to load.
        game.Host.Advance(6);
        Assert.Equal(88ul, game.Coins);
        Assert.DoesNotContain(Reward, game.Tips());
        Assert.Contains("rewardVideoAd skip  on main thread: True", game.Logged(LogKind.Log));

        Assert.NotNull(ADManager.Instance.rewardAd);
        game.Ui.Click("Btn_PlayAd");
        game.Host.Advance(5.5);
        Assert.Equal(10088ul, game.Coins);
    }

    [Fact]
    public void Closing_the_bank_removes_the_banner_and_reopening_loads_a_new_one()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        // The field is null after closing, so the old banner is kept here to check that it was
        // destroyed and that reopening makes a different object.
        var first = ADManager.Instance.mExpressBannerAd;
        game.Ui.Click("Btn_Close");
        Assert.Null(UIManager.Instance.GetPanel(UIPanel.QianZhuangPanel));
        Assert.False(game.Shown("AdBanner"));
        Assert.Null(ADManager.Instance.mExpressBannerAd);
        Assert.True(first.IsDestroyed);

        game.OpenBankLoaded();
        Assert.NotSame(first, ADManager.Instance.mExpressBannerAd);
    }

    [Fact]
    public void A_dislike_choice_on_the_banner_destroys_it()
    {
        using var game = new Game();
        game.OpenBankLoaded();
        var banner = ADManager.Instance.mExpressBannerAd;
        Assert.Equal(3000, banner.SlideInterval);
        game.Ui.Click("AdBanner_Dislike");
        game.Ui.Click("AdBanner_Menu_0");
        Assert.Contains("express dislike OnSelected:不感兴趣", game.Errors());
        Assert.True(banner.IsDestroyed);
        Assert.Null(ADManager.Instance.mExpressBannerAd);
        Assert.False(game.Shown("AdBanner"));
    }

    [Fact]
    public void Failed_loads_are_logged_and_the_play_button_then_grants_nothing()
    {
        using var game = new Game();
        // Has to precede OpenBank, which starts both loads. With 0.5 seconds each, both failures
        // arrive within the one second advanced below.
        AdSdk.Simulation = new AdSimulation { LoadSeconds = 0.5, FailLoads = true };
        game.OpenBank();
        game.Host.Advance(1);
        // Only the start and end are compared, leaving the error details between them free.
        Assert.Contains(game.Errors(), e => e.StartsWith("OnRewardError: ", StringComparison.Ordinal) && e.EndsWith("on main thread: True", StringComparison.Ordinal));
        Assert.Contains(game.Errors(), e => e.StartsWith("onExpressAdError: ", StringComparison.Ordinal));
        game.Ui.Click("Btn_PlayAd");
        Assert.Contains("请先加载广告", game.Errors());
        game.Host.Advance(6);
        Assert.Equal(88ul, game.Coins);
    }

    [Fact]
    public void A_completion_delivered_off_the_main_thread_grants_nothing()
    {
        using var game = new Game();
        // Switched before the bank opens, so the video is already requested with it off.
        ADManager.callbackOnMainThread = false;
        game.OpenBankLoaded();
        game.Ui.Click("Btn_PlayAd");
        // Waits for the close itself instead of a fixed time; the extra second afterwards lets the
        // main thread run anything it might still hold before the coins are read.
        Assert.True(game.Host.RunUntil(() => game.Logged(LogKind.Log).Contains("rewardVideoAd close  on main thread: False")));
        Assert.Contains("rewardVideoAd complete  on main thread: False", game.Logged(LogKind.Log));
        game.Host.Advance(1);
        Assert.Equal(88ul, game.Coins);
        Assert.DoesNotContain(Reward, game.Tips());
    }

    [Fact]
    public void Start_up_initialises_the_advertising_sdk()
    {
        using var game = new Game();
        Assert.True(AdSdk.IsInitialised);
        Assert.Contains(new string('`', 17) + "初始化" + new string('`', 6) + "True-----initialised", game.Logged(LogKind.Log));
        // The recorded id equals the test's own thread, so start-up ran on the thread that drives
        // the host.
        Assert.Equal(Environment.CurrentManagedThreadId, ADManager.mainThreadId);
    }
}
