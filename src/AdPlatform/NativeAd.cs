using Engine;

namespace AdPlatform;

/// <summary>A loaded native ad, rendered by the SDK as a strip at the bottom of an activity.</summary>
public sealed class NativeAd
{
    private readonly AdSlot slot;
    private readonly BannerMaterial material;
    private BannerView view;

    internal NativeAd(AdSlot slot, BannerMaterial material)
    {
        this.slot = slot;
        this.material = material;
    }

    public NativeAdKind Kind => slot.NativeKind;

    public bool IsShowing => view != null && view.IsAlive && !view.Entity.IsDestroyRequested;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Renders the ad in <paramref name="activity"/>; false (and a warning) when it is destroyed, on screen
    /// already, or there is no activity.
    /// </summary>
    public bool RenderIn(AdActivity activity, INativeInteractionListener listener, IDislikeListener dislike, bool callbackOnMainThread)
    {
        if (IsDestroyed || IsShowing || activity == null || !activity.Usable)
        {
            EngineLog.Warning("[AdPlatform] native ad: " + (IsDestroyed ? "the ad has been destroyed" : IsShowing ? "the ad is on screen already" : "there is no activity to show the ad in"));
            return false;
        }
        view = BannerView.Open("AdNative", activity, material, slot.ImageWidth / (float)slot.ImageHeight, keepAspect: true, 0,
            clicked: () => { if (listener != null) Delivery.Post(callbackOnMainThread, listener.OnClicked); },
            disliked: (i, reason) =>
            {
                if (dislike != null) Delivery.Post(callbackOnMainThread, () => dislike.OnSelected(i, reason));
                view.Entity.Destroy();
                view = null;
            },
            cancelled: () => { if (dislike != null) Delivery.Post(callbackOnMainThread, dislike.OnCancelled); });
        if (listener != null) Delivery.Post(callbackOnMainThread, listener.OnShown);
        return true;
    }

    /// <summary>Takes the ad off the screen and ends it; later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (IsShowing) view.Entity.Destroy();
        view = null;
    }
}
