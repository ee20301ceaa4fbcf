/*
 * Logs the events of a shown express ad and leaves ADManager's fields as they are.
 * ShowExpressBannerAd creates one with type 1 for the banner, and ExpressAdListener one with type
 * 0 for a feed ad.
 */
using AdPlatform;
using Engine;

/// <summary>Events of an express ad on screen; logged only.</summary>
public class ExpressAdInteractionListener : IExpressInteractionListener
{
    public ADManager adMgr;

    public int type;

    public ExpressAdInteractionListener(ADManager adMgr, int type)
    {
        this.adMgr = adMgr;
        this.type = type;
    }

    public void OnClicked() => EngineLog.Info("express OnAdClicked,type:" + type);

    public void OnShown() => EngineLog.Info("express OnAdShow,type:" + type);

    /// <summary>
    /// Goes to the error log with the code and message in place of the type.
    /// </summary>
    public void OnRenderFailed(int code, string message) => EngineLog.Error("express OnRenderFail:" + code + " " + message);

    public void OnRendered(float width, float height) => EngineLog.Info("express OnRenderSuccess,type:" + type);

    public void OnClosed() => EngineLog.Info("express OnAdClose,type:" + type);

    public void OnRemoved() => EngineLog.Info("express OnAdRemove,type:" + type);
}
