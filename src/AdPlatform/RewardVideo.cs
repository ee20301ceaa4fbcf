using Engine;

namespace AdPlatform;

/// <summary>
/// A loaded rewarded video. Shown once, in a full-screen overlay with a countdown and a close button:
/// played to the end it reports complete, the reward and then close; closed early it reports skip and
/// close and no reward. Listeners set before <see cref="Show"/> receive the events.
/// </summary>
public sealed class RewardVideo
{
    private readonly AdSlot slot;
    private readonly AdSimulation simulation;
    private VideoOverlay overlay;

    internal RewardVideo(AdSlot slot, AdSimulation simulation, long expireTimestamp, bool fromPreload)
    {
        this.slot = slot;
        this.simulation = simulation;
        MediaExtraInfo = new Dictionary<string, object>
        {
            ["expireTimestamp"] = expireTimestamp,
            ["materialMetaIsFromPreload"] = fromPreload,
        };
    }

    /// <summary>Facts about the material: "expireTimestamp" (milliseconds since 1970, UTC) and "materialMetaIsFromPreload".</summary>
    public IReadOnlyDictionary<string, object> MediaExtraInfo { get; }

    /// <summary>True from <see cref="Show"/> on; a video plays once.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The overlay is on screen.</summary>
    public bool IsShowing => overlay != null && overlay.IsAlive;

    public bool IsDisposed { get; private set; }

    internal AdSlot Slot => slot;

    internal AdSimulation Simulation => simulation;

    internal (IRewardVideoInteractionListener Listener, bool Main) Interaction { get; private set; }

    internal (IRewardVideoInteractionListener Listener, bool Main) AgainInteraction { get; private set; }

    internal (IAppDownloadListener Listener, bool Main) Download { get; private set; }

    internal IPlayAgainController PlayAgainController { get; private set; }

    public void SetInteractionListener(IRewardVideoInteractionListener listener, bool callbackOnMainThread) =>
        Interaction = (listener, callbackOnMainThread);

    /// <summary>Receives the events of a play-again video that follows this one.</summary>
    public void SetAgainInteractionListener(IRewardVideoInteractionListener listener, bool callbackOnMainThread) =>
        AgainInteraction = (listener, callbackOnMainThread);

    public void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread) =>
        Download = (listener, callbackOnMainThread);

    public void SetPlayAgainController(IPlayAgainController controller) => PlayAgainController = controller;

    /// <summary>Covers <paramref name="activity"/> with the video. A disposed or already shown video reports a failure instead.</summary>
    public void Show(AdActivity activity)
    {
        if (IsDisposed || IsShown)
        {
            Fail(AdErrors.AdUnusable, IsDisposed ? "the video has been disposed" : "the video was shown already");
            return;
        }
        if (activity == null || !activity.Usable)
        {
            Fail(AdErrors.NoActivity, "there is no activity to show the video in");
            return;
        }
        var poster = Assets.Load<Picture>(simulation.VideoPoster);
        if (poster == null)
        {
            Fail(AdErrors.NoMaterial, $"the video's material '{simulation.VideoPoster}' is missing");
            return;
        }
        IsShown = true;
        overlay = VideoOverlay.Open(this, activity, poster);
    }

    /// <summary>Releases the video; an overlay still on screen goes without further events.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (IsShowing) overlay.Discard();
        overlay = null;
    }

    private void Fail(int code, string message)
    {
        EngineLog.Warning($"[AdPlatform] rewarded video: {message}");
        var (listener, main) = Interaction;
        if (listener != null) Delivery.Post(main, () => listener.OnVideoFailed(code, message));
    }
}
