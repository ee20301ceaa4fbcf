using Engine;

namespace AdPlatform;

/// <summary>
/// A loaded express ad (a banner rendered by the SDK). <see cref="ShowIn"/> puts it at the bottom of an
/// activity; a dislike choice takes it off the screen; <see cref="Destroy"/> ends it for good.
/// </summary>
public sealed class ExpressAd
{
    private readonly AdSlot slot;
    private readonly BannerMaterial material;
    private BannerView view;
    private (IExpressInteractionListener Listener, bool Main) interaction;
    private (IAppDownloadListener Listener, bool Main) download;
    private bool downloading;

    internal ExpressAd(AdSlot slot, BannerMaterial material)
    {
        this.slot = slot;
        this.material = material;
    }

    /// <summary>Milliseconds between creatives; 0 keeps the first.</summary>
    public int SlideInterval { get; private set; }

    public bool IsShowing => view != null && view.IsAlive && !view.Entity.IsDestroyRequested;

    public bool IsDestroyed { get; private set; }

    /// <summary>Index of the creative on screen (0 when not shown).</summary>
    public int CurrentSlide => IsShowing ? view.Slide : 0;

    public void SetSlideInterval(int milliseconds) => SlideInterval = Math.Max(0, milliseconds);

    /// <summary>The listener of the ad's events; <see cref="ShowIn"/> replaces it.</summary>
    public void SetInteractionListener(IExpressInteractionListener listener, bool callbackOnMainThread) =>
        interaction = (listener, callbackOnMainThread);

    /// <summary>Hears the advertised app's download, which the first click on the ad starts.</summary>
    public void SetDownloadListener(IAppDownloadListener listener, bool callbackOnMainThread) =>
        download = (listener, callbackOnMainThread);

    /// <summary>Shows the ad at the bottom of <paramref name="activity"/>.</summary>
    public void ShowIn(AdActivity activity, IExpressInteractionListener listener, IDislikeListener dislike, bool callbackOnMainThread)
    {
        interaction = (listener, callbackOnMainThread);
        string problem = IsDestroyed ? "the ad has been destroyed" : IsShowing ? "the ad is on screen already" : null;
        int code = AdErrors.AdUnusable;
        if (problem == null && (activity == null || !activity.Usable))
        {
            problem = "there is no activity to show the ad in";
            code = AdErrors.NoActivity;
        }
        if (problem != null)
        {
            EngineLog.Warning($"[AdPlatform] express ad: {problem}");
            Send(l => l.OnRenderFailed(code, problem));
            return;
        }
        view = BannerView.Open("AdBanner", activity, material, slot.ExpressViewWidth / slot.ExpressViewHeight, keepAspect: false, SlideInterval,
            clicked: Clicked,
            disliked: (i, reason) =>
            {
                if (dislike != null) Delivery.Post(callbackOnMainThread, () => dislike.OnSelected(i, reason));
                view.Entity.Destroy();
                view = null;
                Send(l => l.OnClosed());
            },
            cancelled: () =>
            {
                if (dislike != null) Delivery.Post(callbackOnMainThread, dislike.OnCancelled);
            });
        float width = activity.Size.X, height = view.Height;
        Send(l => l.OnRendered(width, height));
        Send(l => l.OnShown());
    }

    /// <summary>Takes the ad off the screen (reporting the removal) and ends it; later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (!IsShowing) return;
        view.Entity.Destroy();
        view = null;
        Send(l => l.OnRemoved());
    }

    private void Clicked()
    {
        Send(l => l.OnClicked());
        if (download.Listener == null || downloading) return;
        downloading = true;
        AdvertisedDownload.Start(download.Listener, download.Main);
    }

    private void Send(Action<IExpressInteractionListener> call)
    {
        var (listener, main) = interaction;
        if (listener != null) Delivery.Post(main, () => call(listener));
    }
}
