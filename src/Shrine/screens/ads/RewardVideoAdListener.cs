/*
 * Carries a loaded rewarded video to the ADManager and wires up its events. The manager rules on
 * the video first through AcceptVideo; only then are the listeners for play, replay and download
 * and the replay controller attached. Errors and cache notices are logged with the thread they
 * came on.
 */
using AdPlatform;
using Engine;

/// <summary>Receives the load result of a rewarded video and makes it the wrapper's ready video.</summary>
public class RewardVideoAdListener : IRewardVideoLoadListener
{
    public ADManager adMgr;

    public RewardVideoAdListener(ADManager adMgr) => this.adMgr = adMgr;

    public void OnError(int code, string message) =>
        EngineLog.Error(string.Format("OnRewardError: {0}  on main thread: {1}", message, ADManager.OnMainThread));

    public void OnRewardVideoAdLoad(RewardVideo ad)
    {
        var extra = ad.MediaExtraInfo;
        EngineLog.Info("OnRewardVideoAdLoad info:  expireTimestamp=" + extra["expireTimestamp"]
            + ",materialMetaIsFromPreload=" + extra["materialMetaIsFromPreload"]);
        EngineLog.Info(string.Format("OnRewardVideoAdLoad on main thread: {0}", ADManager.OnMainThread));
        // A false answer ends the handling here, so a video that was not accepted gets no
        // listeners from this object and its events cannot reach the manager through them.
        if (!adMgr.AcceptVideo(this, ad)) return;
        bool main = ADManager.callbackOnMainThread;
        ad.SetInteractionListener(new RewardAdInteractionListener(adMgr), main);
        ad.SetAgainInteractionListener(new RewardAgainAdInteractionListener(adMgr), main);
        ad.SetDownloadListener(new AppDownloadListener(adMgr), main);
        ad.SetPlayAgainController(new RewardAdPlayAgainController(adMgr));
    }

    public void OnRewardVideoCached() =>
        EngineLog.Info(string.Format("OnRewardVideoCached  on main thread: {0}", ADManager.OnMainThread));

    public void OnRewardVideoCached(RewardVideo ad) =>
        EngineLog.Info(string.Format("OnRewardVideoCached RewardVideoAd ad on main thread: {0}", ADManager.OnMainThread));
}
