using AdPlatform;
using Engine;

/// <summary>Events of the native banner on screen; logged only.</summary>
public class NativeAdInteractionListener : INativeInteractionListener
{
    public ADManager adMgr;

    public NativeAdInteractionListener(ADManager adMgr) => this.adMgr = adMgr;

    public void OnClicked() => EngineLog.Info("native OnAdClicked");

    public void OnShown() => EngineLog.Info("native OnAdShow");
}
