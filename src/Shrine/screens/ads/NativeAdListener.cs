/*
 * Stores the first loaded native ad in ADManager.bannerAd, where it waits until ShowNativeBannerAd
 * is called; a failed load is only logged.
 */
using AdPlatform;
using Engine;

/// <summary>Receives the load result of the native banner.</summary>
public class NativeAdListener : INativeLoadListener
{
    public ADManager adMgr;

    public NativeAdListener(ADManager adMgr) => this.adMgr = adMgr;

    public void OnError(int code, string message) => EngineLog.Error("OnNativeAdError: " + message);

    public void OnNativeAdLoad(IReadOnlyList<NativeAd> ads)
    {
        EngineLog.Info("OnNativeAdLoad");
        adMgr.bannerAd = ads[0];
    }
}
