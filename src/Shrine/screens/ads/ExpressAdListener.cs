/*
 * Takes the platform's answer to one express ad request to the ADManager given at construction.
 * The type, also fixed then, picks the route: kinds 0 and 2 go straight into a field, while a
 * banner is handed to AcceptBanner.
 */
using AdPlatform;
using Engine;

/// <summary>Receives the load result of an express ad and keeps the first one by its kind (0 feed, 1 banner, 2 interstitial).</summary>
public class ExpressAdListener : IExpressLoadListener
{
    public ADManager adMgr;

    public int type;

    public ExpressAdListener(ADManager adMgr, int type)
    {
        this.adMgr = adMgr;
        this.type = type;
    }

    public void OnError(int code, string message) => EngineLog.Error("onExpressAdError: " + message);

    public void OnExpressAdLoad(IReadOnlyList<ExpressAd> ads)
    {
        EngineLog.Error("OnExpressAdLoad");
        var ad = ads[0];
        switch (type)
        {
            case 0:
                adMgr.mExpressFeedad = ad;
                ad.SetInteractionListener(new ExpressAdInteractionListener(adMgr, 0), ADManager.callbackOnMainThread);
                ad.SetDownloadListener(new AppDownloadListener(adMgr), ADManager.callbackOnMainThread);
                break;
            case 1:
                // The listener passes itself along with the ad, so the manager receives the load's
                // receiver as well as its result.
                adMgr.AcceptBanner(this, ad);
                break;
            case 2:
                adMgr.mExpressInterstitialAd = ad;
                break;
        }
    }
}
