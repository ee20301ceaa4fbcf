/*
 * Logs the events of a repeat video, which RewardVideoAdListener connects separately from the
 * first showing. Unlike RewardAdInteractionListener, it runs neither of ADManager's actions, so a
 * repeat watched to its end adds no coins.
 */
using AdPlatform;
using Engine;

/// <summary>Events of a play-again video: logged only, nothing is granted for it.</summary>
public class RewardAgainAdInteractionListener : IRewardVideoInteractionListener
{
    public ADManager adMgr;

    public RewardAgainAdInteractionListener(ADManager adMgr) => this.adMgr = adMgr;

    /// <summary>
    /// The {0} in each text becomes True or False, by whether the callback came on the thread that
    /// ran ADManager.Init.
    /// </summary>
    private static void Info(string format) => EngineLog.Info(string.Format(format, ADManager.OnMainThread));

    public void OnShown() => Info("again rewardVideoAd show  on main thread: {0}");

    public void OnBarClicked() => Info("again rewardVideoAd bar click  on main thread: {0}");

    /// <summary>
    /// Leaves rewardAd and the close action alone; RewardAdInteractionListener deals with both.
    /// </summary>
    public void OnAdClose() => EngineLog.Info("OnAdClose");

    public void OnSkipped() => Info("again rewardVideoAd skip  on main thread: {0}");

    public void OnVideoComplete() => Info("again rewardVideoAd complete  on main thread: {0}");

    public void OnVideoFailed(int code, string message) =>
        EngineLog.Error(string.Format("again rewardVideoAd error  on main thread: {0}", ADManager.OnMainThread));

    /// <summary>
    /// The verified flag and amount are written out but decide nothing.
    /// </summary>
    public void OnRewardVerified(bool verified, int amount, string name) =>
        EngineLog.Info("again rewardVideoAd verify:" + verified + " amount:" + amount + " name:" + name
            + string.Format(" on main thread: {0}", ADManager.OnMainThread));

    public void OnRewardArrived(bool verified, int rewardType, string extraInfo) =>
        EngineLog.Info("again OnRewardArrived verify:" + verified + " rewardType:" + rewardType + " extraInfo:" + extraInfo
            + string.Format(" on main thread: {0}", ADManager.OnMainThread));
}
