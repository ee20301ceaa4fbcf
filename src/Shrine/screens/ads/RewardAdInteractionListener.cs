using AdPlatform;
using Engine;
using NFramework;

/// <summary>
/// Events of a playing rewarded video. Watching to the end is the only road to a reward; the reward
/// and close actions run only on the main thread. The game's music holds while the video plays.
/// </summary>
public class RewardAdInteractionListener : IRewardVideoInteractionListener
{
    private const string TipUnearned = "视频没有看完，未获得奖励：看到结尾才有奖励";
    private const int TipMilliseconds = 2500;

    public ADManager adMgr;

    public RewardAdInteractionListener(ADManager adMgr) => this.adMgr = adMgr;

    private static void Info(string format) => EngineLog.Info(string.Format(format, ADManager.OnMainThread));

    public void OnShown()
    {
        Info("rewardVideoAd show  on main thread: {0}");
        if (ADManager.OnMainThread) AudioSourceManager.Instance.PauseBGMusic();
    }

    public void OnBarClicked() => Info("rewardVideoAd bar click  on main thread: {0}");

    public void OnAdClose()
    {
        Info("rewardVideoAd close  on main thread: {0}");
        if (ADManager.OnMainThread) AudioSourceManager.Instance.ResumeBGMusic();
        // A player who closed the video early is told why nothing came, rather than left to wonder.
        if (ADManager.OnMainThread && adMgr.TakeUnearnedReward()) UIManager.ShowTip(TipUnearned, TipMilliseconds);
        if (ADManager.OnMainThread && adMgr.mRewardCloseAction != null) adMgr.mRewardCloseAction();
        if (adMgr.rewardAd != null)
        {
            adMgr.rewardAd.Dispose();
            adMgr.rewardAd = null;
        }
    }

    public void OnSkipped() => Info("rewardVideoAd skip  on main thread: {0}");

    public void OnVideoComplete()
    {
        Info("rewardVideoAd complete  on main thread: {0}");
        if (ADManager.OnMainThread) adMgr.GrantReward();
    }

    public void OnVideoFailed(int code, string message) =>
        EngineLog.Error(string.Format("rewardVideoAd error  on main thread: {0}", ADManager.OnMainThread));

    public void OnRewardVerified(bool verified, int amount, string name) =>
        EngineLog.Info("rewardVideoAd verify:" + verified + " amount:" + amount + " name:" + name
            + string.Format(" on main thread: {0}", ADManager.OnMainThread));

    public void OnRewardArrived(bool verified, int rewardType, string extraInfo) =>
        EngineLog.Info("OnRewardArrived verify:" + verified + " rewardType:" + rewardType + " extraInfo:" + extraInfo
            + string.Format(" on main thread: {0}", ADManager.OnMainThread));
}
