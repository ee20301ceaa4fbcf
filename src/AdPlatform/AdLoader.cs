/*
 * Turns load requests into delayed answers. Each load method checks its request at once, keeping
 * any refusal, and passes Answer a factory for the ads. Answer sets a timer on AdRuntime, and when
 * it fires, Delivery carries either the error or the finished ads to the listener. The simulation
 * is read once per request, so replacing AdSdk.Simulation does not affect loads already waiting.
 */
using Engine;

namespace AdPlatform;

/// <summary>
/// Requests ads from the (simulated) network. Every answer comes later, after the simulated loading
/// time, through the listener: on the main thread's queue when asked, otherwise on a worker.
/// </summary>
public sealed class AdLoader
{
    // A loaded video's material stays usable this long.
    private const long ExpiryMilliseconds = 30 * 60 * 1000;

    internal AdLoader() { }

    public void LoadRewardVideo(AdSlot slot, IRewardVideoLoadListener listener, bool callbackOnMainThread)
    {
        // Null arguments throw here, straight to the caller; other refusals reach the listener's
        // OnError after the loading time.
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        var sim = AdSdk.Simulation;
        var refusal = Refusal(slot, express: false, sim);
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            // Counted from the moment the ad is made, so the loading time does not shorten the 30
            // minutes.
            long expire = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + ExpiryMilliseconds;
            var ad = new RewardVideo(slot, sim, expire, fromPreload: false);
            // One delivered action makes all three calls, which keeps their order and hands over
            // the same ad.
            return () =>
            {
                listener.OnRewardVideoAdLoad(ad);
                listener.OnRewardVideoCached();
                listener.OnRewardVideoCached(ad);
            };
        });
    }

    public void LoadExpressBanner(AdSlot slot, IExpressLoadListener listener, bool callbackOnMainThread)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        var sim = AdSdk.Simulation;
        // The creatives are looked at only when the slot itself passes, so a slot error wins over
        // a missing picture.
        var refusal = Refusal(slot, express: true, sim) ?? MissingCreatives(sim, out _);
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            MissingCreatives(sim, out var pictures);
            // The ads of one load share a single picture list, so changing it through one would
            // change the others.
            var ads = Enumerable.Range(0, slot.AdCount).Select(_ => new ExpressAd(slot, pictures)).ToList();
            return () => listener.OnExpressAdLoad(ads);
        });
    }

    public void LoadNative(AdSlot slot, INativeLoadListener listener, bool callbackOnMainThread)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        var sim = AdSdk.Simulation;
        var refusal = Refusal(slot, express: false, sim) ?? MissingCreatives(sim, out _);
        // Checked last, and only when nothing else has refused, so an earlier error is not
        // overwritten.
        if (refusal == null && !Enum.IsDefined(slot.NativeKind))
            refusal = (AdErrors.InvalidRequest, $"native ad kind {(int)slot.NativeKind} is unknown");
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            MissingCreatives(sim, out var pictures);
            var ads = Enumerable.Range(0, slot.AdCount).Select(_ => new NativeAd(slot, pictures)).ToList();
            return () => listener.OnNativeAdLoad(ads);
        });
    }

    /// <summary>
    /// The first failing check decides the code: an invalid slot id before initialisation reports
    /// 1001, not 1002. A simulated failure comes last, so malformed requests keep their own error
    /// even when FailLoads is set.
    /// </summary>
    private static (int Code, string Message)? Refusal(AdSlot slot, bool express, AdSimulation sim)
    {
        if (AdRuntime.Existing?.Initialised != true) return (AdErrors.NotInitialised, "the SDK is not initialised");
        if (slot.Problem(express) is { } p) return p;
        if (sim.FailLoads) return (AdErrors.NoFill, $"no ad for slot {slot.SlotId}");
        return null;
    }

    private static (int Code, string Message)? MissingCreatives(AdSimulation sim, out List<Picture> pictures)
    {
        // Filled even when the result is an error, and may then hold nulls; one missing picture
        // refuses the whole load.
        pictures = sim.BannerCreatives.Select(Assets.Load<Picture>).ToList();
        if (pictures.Count > 0 && pictures.All(p => p != null)) return null;
        return (AdErrors.NoMaterial, "a banner creative is missing: " + string.Join(", ", sim.BannerCreatives));
    }

    /// <summary>After the loading time: the refusal, or the ads made then and handed over.</summary>
    private static void Answer(AdSimulation sim, bool main, (int Code, string Message)? refusal, Action<int, string> onError, Func<Action> makeAds)
    {
        // Ensure makes a runtime if there is none, so a load before initialisation still gets its
        // error.
        AdRuntime.Ensure().After(sim.LoadSeconds, () =>
        {
            if (refusal is { } r) Delivery.Post(main, () => onError(r.Code, r.Message));
            else Delivery.Post(main, makeAds());
        });
    }
}
