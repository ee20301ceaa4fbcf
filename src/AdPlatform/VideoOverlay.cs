using System.Globalization;
using System.Numerics;
using Engine;

namespace AdPlatform;

/// <summary>
/// The full-screen overlay of a playing rewarded video: backdrop, poster, countdown, close button and
/// the call-to-action bar. It runs the video's clock and reports its events.
/// </summary>
internal sealed class VideoOverlay : Component
{
    private RewardVideo video;
    private Text countdown;
    private long startTicks;
    private bool again;
    /// <summary>
    /// True while the host's answer is awaited and once the overlay is going, so OnFrame cannot
    /// complete a round twice.
    /// </summary>
    private bool ended;
    /// <summary>
    /// Not reset between rounds, so one overlay starts the download at most once.
    /// </summary>
    private bool downloading;
    private int playAgainCount;

    // Height of the bar across the top that holds the controls, in canvas units.
    private const float TopBarHeight = 124;

    // The poster's call-to-action button, as fractions of the poster from its lower left corner, so it
    // stays under the button at whatever size the poster is shown.
    private static readonly Vector2 CallMin = new(260f / 1080, 230f / 1920), CallMax = new(820f / 1080, 360f / 1920);

    public static VideoOverlay Open(RewardVideo video, AdActivity activity, Picture poster)
    {
        var root = Widgets.Fill("AdVideo", activity.Entity);
        Widgets.Image(root, Color.Black);

        // The poster fills the room under the controls, whole and in its own proportions, so the bar
        // never hides the labels at its top.
        var room = activity.Size - new Vector2(0, TopBarHeight);
        var own = new Vector2(poster.Width, poster.Height);
        float scale = MathF.Min(room.X / own.X, room.Y / own.Y);
        var posterRt = Widgets.Node("AdVideo_Poster", root.Entity, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(0.5f, 0.5f), own * scale, new Vector2(0, room.Y * 0.5f));
        var img = Widgets.Image(posterRt, Color.White, poster, raycast: false);
        img.PreserveAspect = true;

        var self = root.Entity.AddComponent<VideoOverlay>();
        self.video = video;

        // The poster's own call-to-action button is the bar.
        var bar = Widgets.Node("AdVideo_Bar", posterRt.Entity, CallMin, CallMax, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Widgets.Image(bar, Color.Clear);
        bar.Entity.AddComponent<Button>().OnClick.AddListener(self.BarClicked);

        var top = Widgets.Node("AdVideo_Top", root.Entity, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f),
            new Vector2(0, TopBarHeight), Vector2.Zero);
        Widgets.Image(top, new Color(0.04f, 0.04f, 0.04f, 1f), raycast: false);
        Widgets.Label(Widgets.Fill("Label", top.Entity), "广告", 34, new Color(0.8f, 0.8f, 0.8f, 1f));
        var pill = Widgets.Node("AdVideo_Countdown", top.Entity, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f),
            new Vector2(380, 84), new Vector2(-24, 0));
        self.countdown = Widgets.Label(pill, "", 40, Color.White, TextAlignment.MiddleRight);
        Widgets.Button("AdVideo_Close", top.Entity, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170, 84),
            new Vector2(24, 0), "关闭", 40, self.CloseClicked);

        self.Begin(again: false);
        return self;
    }

    private void Begin(bool again)
    {
        // Set first, since ShowRemaining and Send below both read it.
        this.again = again;
        startTicks = Clock.RealTicks;
        ShowRemaining();
        Send(l => l.OnShown());
    }

    protected override void OnFrame()
    {
        if (ended) return;
        if (Remaining() > 0)
        {
            ShowRemaining();
            return;
        }
        Complete();
    }

    /// <summary>
    /// Goes negative once time is up: with 15 seconds and 4.5 elapsed it gives 10.5.
    /// </summary>
    private double Remaining() => video.Simulation.VideoSeconds - (Clock.RealTicks - startTicks) / (double)Clock.TicksPerSecond;

    private void ShowRemaining()
    {
        // Rounding up shows 10.5 as 11, so the last fraction of a second still reads 1.
        int left = (int)Math.Ceiling(Math.Max(0, Remaining()));
        string text = left.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
        countdown.Content = again ? "再看一个 · " + text : text;
    }

    private void Complete()
    {
        countdown.Content = "已获得奖励";
        var slot = video.Slot;
        Send(l => l.OnVideoComplete());
        Send(l => l.OnRewardVerified(true, slot.RewardAmount, slot.RewardName));
        Send(l => l.OnRewardArrived(true, 0, "user_id=" + slot.UserId + "&media_extra=" + slot.MediaExtra));
        var controller = video.PlayAgainController;
        if (again || controller == null)
        {
            Finish();
            return;
        }
        // Until the host answers, the finished video waits with only its close button.
        ended = true;
        // The flag is set before this call because a host may answer at once, and Answer then
        // clears it to start the next round.
        controller.GetPlayAgainCondition(++playAgainCount, answer =>
        {
            if (AppInfo.IsMainThread) Answer(answer);
            else MainThreadContext.Instance.Post(_ => Answer(answer), null);
        });
    }

    private void Answer(PlayAgainAnswer answer)
    {
        // The close button works during the wait, so a late answer can find the overlay gone and
        // is dropped.
        if (!IsAlive || Entity.IsDestroyRequested) return;
        // A null answer counts as a refusal, and without a play-again listener no second round
        // starts.
        if (answer != null && answer.Allowed && video.Simulation.OfferPlayAgain && video.AgainInteraction.Listener != null)
        {
            ended = false;
            Begin(again: true);
        }
        else Finish();
    }

    private void CloseClicked()
    {
        // Closing while the host's answer is pending reports no skip, because the video has
        // already played to its end.
        if (!ended) Send(l => l.OnSkipped());
        Finish();
    }

    private void BarClicked()
    {
        Send(l => l.OnBarClicked());
        var (listener, main) = video.Download;
        // Further taps are still reported above but start no second download.
        if (listener == null || downloading) return;
        downloading = true;
        AdvertisedDownload.Start(listener, main);
    }

    /// <summary>The overlay goes; the play-again video closes first, then the video itself.</summary>
    private void Finish()
    {
        if (!IsAlive || Entity.IsDestroyRequested) return;
        ended = true;
        Entity.Destroy();
        if (again) Send(l => l.OnAdClose());
        var (listener, main) = video.Interaction;
        if (listener != null) Delivery.Post(main, listener.OnAdClose);
    }

    /// <summary>Removed without events (the video was disposed).</summary>
    public void Discard()
    {
        ended = true;
        Entity.Destroy();
    }

    /// <summary>An event to the listener of the video playing now.</summary>
    private void Send(Action<IRewardVideoInteractionListener> call)
    {
        // The listener is picked now, not when the posted call runs, so events queued before a
        // play-again round still reach the first video's listener.
        var (listener, main) = again ? video.AgainInteraction : video.Interaction;
        if (listener != null) Delivery.Post(main, () => call(listener));
    }
}
