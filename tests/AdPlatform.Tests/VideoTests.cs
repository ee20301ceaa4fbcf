/*
 * Checks the full-screen rewarded video: its event order, layout, early closing, disposal, replay
 * and download. Each test loads a video with no loading time and a short playing time, attaches
 * listeners, shows it, and moves the host's clock past the moments of interest. The Recorder that
 * receives the load usually also receives the playback events, so its first three entries are the
 * load's and are skipped in comparisons. Listeners are set before Show so that "shown" is caught.
 */
using AdPlatform;
using Engine;

namespace AdPlatform.Tests;

public class VideoTests
{
    private static string Countdown() => Stage.Find("AdVideo_Countdown").GetComponent<Text>().Content;

    [Fact]
    public void A_video_played_to_the_end_reports_complete_and_the_reward_then_closes()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        Assert.True(sdk.Shown("AdVideo_Close"));
        Assert.Equal("5 秒后获得奖励", Countdown());
        sdk.Host.Advance(2.5);
        // The remaining time is rounded up: 2.5 of 5 seconds have passed, and the 2.5 left read as
        // 3.
        Assert.Equal("3 秒后获得奖励", Countdown());
        Assert.DoesNotContain("complete", r.Events);
        // Brings the total to 5.1 seconds, just past the end of the video.
        sdk.Host.Advance(2.6);
        // The order matters to a game that grants on completion: "complete" and both reward
        // reports come before "close", and no "skipped" appears.
        Assert.Equal(new[] { "shown", "complete", "verified:True:5:coins", "arrived:True:user_id=u1&media_extra=extra", "close" }, r.Events.Skip(3));
        Assert.False(video.IsShowing);
        Assert.False(sdk.Shown("AdVideo_Close"));
    }

    [Fact]
    public void The_controls_stand_above_the_whole_poster_and_the_bar_over_its_button()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var r = new Recorder();
        sdk.LoadVideo(r).Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        Rect RectOf(string name) => ((RectTransform)Stage.Find(name).Transform).ScreenRect;
        var poster = RectOf("AdVideo_Poster");
        var top = RectOf("AdVideo_Top");
        var screen = RectOf("AdVideo");

        Assert.False(top.Overlaps(poster), $"the bar {top} covers the poster {poster}");
        Assert.Equal(screen.YMax, poster.YMax, 0.5);
        // Width over height must stay 0.5625 to three decimals, so the poster is scaled and not
        // stretched.
        Assert.Equal(1080f / 1920, poster.Width / poster.Height, 3);
        Assert.Equal(screen.Center.X, poster.Center.X, 0.5);
        // The poster's button: 560 x 130 of its 1080 x 1920, its middle 295 above the poster's bottom.
        var bar = RectOf("AdVideo_Bar");
        // Screen size of one poster pixel. A poster shown 540 wide gives 0.5, and so a bar of 280
        // x 65 centred 147.5 above the poster's bottom.
        float scale = poster.Width / 1080;
        Assert.Equal(560 * scale, bar.Width, 0.5);
        Assert.Equal(130 * scale, bar.Height, 0.5);
        Assert.Equal(poster.YMax - 295 * scale, bar.Center.Y, 0.5);
    }

    [Fact]
    public void Closing_early_reports_skip_and_close_and_no_reward()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.Show(AdActivity.Current);
        sdk.Host.Advance(1);
        sdk.Ui.Click("AdVideo_Close");
        // Runs to 7 seconds, beyond the video's 5, to show that a closed video does not complete
        // later.
        sdk.Host.Advance(6);
        Assert.Equal(new[] { "shown", "skipped", "close" }, r.Events.Skip(3));
        Assert.Null(Stage.Find("AdVideo"));
    }

    [Fact]
    public void The_overlay_takes_the_pointer_from_what_lies_under_it()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var canvas = new Entity("HostCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        // A button stretched over the whole canvas, so it surely lies beneath the clicked point; a
        // smaller one could be missed and leave the count at zero for the wrong reason.
        var under = new Entity("Under");
        under.AddComponent<RectTransform>();
        under.SetParent(canvas);
        ((RectTransform)under.Transform).Stretch();
        under.AddComponent<Image>();
        int clicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        // The middle of a 1080 x 1920 screen. Clicking a point instead of a named entity lets the
        // topmost one take the press.
        sdk.Ui.ClickAt(new System.Numerics.Vector2(540, 960));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_video_plays_once_and_not_after_disposal()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.Show(AdActivity.Current);
        // The second call is the one that fails; the first video goes on playing until it is
        // disposed below.
        video.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        Assert.Contains("failed:" + AdErrors.AdUnusable, r.Events);

        // Disposed while on screen: the overlay goes and nothing more is reported.
        video.Dispose();
        // Long enough for the video to have ended, so a timer that outlived the disposal would
        // show up as "complete" or "close".
        sdk.Host.Advance(6);
        Assert.Null(Stage.Find("AdVideo"));
        Assert.DoesNotContain("complete", r.Events);
        Assert.DoesNotContain("close", r.Events);

        var r2 = new Recorder();
        var second = sdk.LoadVideo(r2);
        second.SetInteractionListener(r2, true);
        // Covers the other order, disposal before any show: the video then reports a failure
        // instead of playing.
        second.Dispose();
        second.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        Assert.Equal("failed:" + AdErrors.AdUnusable, r2.Events.Last());
    }

    [Fact]
    public void A_missing_poster_fails_the_show()
    {
        // The path names no asset, so the load still succeeds and the failure comes only at Show.
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoPoster = "Ads/nothing_here" });
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        Assert.Equal("failed:" + AdErrors.NoMaterial, r.Events.Last());
        Assert.False(video.IsShowing);
    }

    /// <summary>
    /// Answers each replay question at once with a fixed yes or no and records the count it was
    /// asked about. For count 1 the reward text is "1个".
    /// </summary>
    private sealed class Controller(bool allow) : IPlayAgainController
    {
        public readonly List<int> Asked = new();

        public void GetPlayAgainCondition(int nextPlayAgainCount, Action<PlayAgainAnswer> answer)
        {
            Asked.Add(nextPlayAgainCount);
            answer(new PlayAgainAnswer(allow, "coins", nextPlayAgainCount + "个"));
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_play_again_video_follows_only_when_offered_and_allowed(bool offered, bool allowed)
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 2, OfferPlayAgain = offered });
        var first = new Recorder();
        var again = new Recorder();
        var controller = new Controller(allowed);
        var video = sdk.LoadVideo(first);
        video.SetInteractionListener(first, true);
        video.SetAgainInteractionListener(again, true);
        video.SetPlayAgainController(controller);
        video.Show(AdActivity.Current);
        sdk.Host.Advance(2.1);
        // Holds for all three rows: the controller is asked once, with 1, even when no replay is
        // offered. The offer and the answer must both be true for a second video to follow.
        Assert.Equal(new[] { 1 }, controller.Asked);
        bool follows = offered && allowed;
        // At 2.1 seconds the first 2-second video is over, so a video on screen now can only be
        // the replay.
        Assert.Equal(follows, video.IsShowing);
        sdk.Host.Advance(2.1);
        Assert.Equal(new[] { "shown", "complete", "verified:True:5:coins", "arrived:True:user_id=u1&media_extra=extra", "close" }, first.Events.Skip(3));
        // The replay reports to its own listener, with the same sequence as the first run. Nothing
        // is skipped here because the load events went to the other Recorder.
        Assert.Equal(follows ? new[] { "shown", "complete", "verified:True:5:coins", "arrived:True:user_id=u1&media_extra=extra", "close" } : Array.Empty<string>(), again.Events);
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void The_bar_reports_a_click_and_the_advertised_download()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, VideoSeconds = 5 });
        var r = new Recorder();
        var video = sdk.LoadVideo(r);
        video.SetInteractionListener(r, true);
        video.SetDownloadListener(r, true);
        video.Show(AdActivity.Current);
        sdk.Host.RunFrames(1);
        sdk.Ui.Click("AdVideo_Bar");
        sdk.Ui.Click("AdVideo_Bar");
        sdk.Host.Advance(1.1);
        // The second press is reported as a click but starts no new download, hence one
        // "download:0%". No landing page has to be closed between the presses, unlike with a
        // banner.
        Assert.Equal(new[] { "shown", "bar", "download:0%", "bar", "download:50%", "downloaded" }, r.Events.Skip(3));
    }
}
