/*
 * Destroys the disliked ad and clears its field in ADManager, whose null checks then treat it as
 * gone; cancelling only logs.
 */
using AdPlatform;
using Engine;

/// <summary>The player's dislike choice on an express ad: the ad of that kind is destroyed.</summary>
public class ExpressAdDislikeCallback : IDislikeListener
{
    public ADManager adMgr;

    public int type;

    public ExpressAdDislikeCallback(ADManager adMgr, int type)
    {
        this.adMgr = adMgr;
        this.type = type;
    }

    public void OnSelected(int index, string reason)
    {
        EngineLog.Error("express dislike OnSelected:" + reason);
        // Type 0 is the feed ad and 1 the banner; other types are only logged. The null checks
        // cover an ad already removed, for example by CloseBanner.
        if (type == 0 && adMgr.mExpressFeedad != null)
        {
            adMgr.mExpressFeedad.Destroy();
            adMgr.mExpressFeedad = null;
        }
        else if (type == 1 && adMgr.mExpressBannerAd != null)
        {
            adMgr.mExpressBannerAd.Destroy();
            adMgr.mExpressBannerAd = null;
        }
    }

    public void OnCancelled() => EngineLog.Info("express dislike OnCancel");
}
