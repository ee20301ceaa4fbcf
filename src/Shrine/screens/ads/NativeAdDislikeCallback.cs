using AdPlatform;
using Engine;

/// <summary>The player's dislike choice on the native banner: it is destroyed.</summary>
public class NativeAdDislikeCallback : IDislikeListener
{
    public ADManager adMgr;

    public NativeAdDislikeCallback(ADManager adMgr) => this.adMgr = adMgr;

    public void OnSelected(int index, string reason)
    {
        EngineLog.Error("native dislike OnSelected:" + reason);
        if (adMgr.bannerAd == null) return;
        adMgr.bannerAd.Destroy();
        adMgr.bannerAd = null;
    }

    public void OnCancelled() => EngineLog.Info("native dislike OnCancel");
}
