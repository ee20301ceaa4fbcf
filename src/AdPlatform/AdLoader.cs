/*
 * Turns a slot into loaded ads or an error, one public method per ad kind. Each method rejects
 * null arguments at once by throwing, takes the current simulation, and works out any refusal
 * before waiting. Answer then holds the result for the loading time and passes it to Delivery, so
 * bad slots are reported through the listener and not thrown.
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
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        // Taken once per request, so replacing the simulation during the wait does not alter this
        // load.
        var sim = AdSdk.Simulation;
        var refusal = Refusal(slot, express: false, sim);
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            // Counted from the answer, not the request: with a 1 s load, expiry is 30 minutes and
            // 1 second after the call.
            long expire = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + ExpiryMilliseconds;
            var ad = new RewardVideo(slot, sim, expire, fromPreload: false);
            // One posted action makes the three calls, which keeps their order.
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
        // Pictures are looked up only when the slot itself is acceptable.
        var refusal = Refusal(slot, express: true, sim) ?? MissingMaterial(sim, out _);
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            MissingMaterial(sim, out var material);
            // With AdCount 3, three separate ads share this one material.
            var ads = Enumerable.Range(0, slot.AdCount).Select(_ => new ExpressAd(slot, material)).ToList();
            return () => listener.OnExpressAdLoad(ads);
        });
    }

    public void LoadNative(AdSlot slot, INativeLoadListener listener, bool callbackOnMainThread)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(listener);
        var sim = AdSdk.Simulation;
        var refusal = Refusal(slot, express: false, sim) ?? MissingMaterial(sim, out _);
        // Problem does not look at NativeKind, so it is checked here, and an earlier refusal takes
        // precedence.
        if (refusal == null && !Enum.IsDefined(slot.NativeKind))
            refusal = (AdErrors.InvalidRequest, $"native ad kind {(int)slot.NativeKind} is unknown");
        Answer(sim, callbackOnMainThread, refusal, listener.OnError, () =>
        {
            MissingMaterial(sim, out var material);
            var ads = Enumerable.Range(0, slot.AdCount).Select(_ => new NativeAd(slot, material)).ToList();
            return () => listener.OnNativeAdLoad(ads);
        });
    }

    /// <summary>
    /// The first failing check wins: an empty slot id before Init gives 1001, not 1002. Existing is
    /// read so that checking creates no runtime.
    /// </summary>
    private static (int Code, string Message)? Refusal(AdSlot slot, bool express, AdSimulation sim)
    {
        if (AdRuntime.Existing?.Initialised != true) return (AdErrors.NotInitialised, "the SDK is not initialised");
        if (slot.Problem(express) is { } p) return p;
        if (sim.FailLoads) return (AdErrors.NoFill, $"no ad for slot {slot.SlotId}");
        return null;
    }

    /// <summary>
    /// The material is assigned even when an error is returned and may then hold null pictures; use
    /// it only after a null result.
    /// </summary>
    private static (int Code, string Message)? MissingMaterial(AdSimulation sim, out BannerMaterial material)
    {
        var pictures = sim.BannerCreatives.Select(Assets.Load<Picture>).ToList();
        var landing = Assets.Load<Picture>(sim.BannerLanding);
        material = new BannerMaterial(pictures, landing);
        if (pictures.Count == 0 || pictures.Any(p => p == null))
            return (AdErrors.NoMaterial, "a banner creative is missing: " + string.Join(", ", sim.BannerCreatives));
        return landing == null ? (AdErrors.NoMaterial, "the banner's landing page is missing: " + sim.BannerLanding) : null;
    }

    /// <summary>After the loading time: the refusal, or the ads made then and handed over.</summary>
    private static void Answer(AdSimulation sim, bool main, (int Code, string Message)? refusal, Action<int, string> onError, Func<Action> makeAds)
    {
        // Ensure creates a runtime if there is none, so a request made before Init is still
        // answered. makeAds runs inside the timer callback, before posting; only the action it
        // returns goes to the listener's chosen thread.
        AdRuntime.Ensure().After(sim.LoadSeconds, () =>
        {
            if (refusal is { } r) Delivery.Post(main, () => onError(r.Code, r.Message));
            else Delivery.Post(main, makeAds());
        });
    }
}
