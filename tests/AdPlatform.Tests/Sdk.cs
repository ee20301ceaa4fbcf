/*
 * Sets up and tears down the surroundings an SDK test needs, and shortens the common loads. The
 * constructor applies the simulation, adds the event system, attaches the click driver and
 * initialises the SDK before creating the loader. Dispose ends the host and assigns default
 * settings, not the earlier ones, because the simulation is static and would reach the next test.
 */
using AdPlatform;
using Engine;

namespace AdPlatform.Tests;

/// <summary>A headless host with an event system and the SDK initialised; the simulation is put back after.</summary>
public sealed class Sdk : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists when the event
    /// system entity is created.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly UiDriver Ui;
    public readonly AdLoader Loader;

    /// <summary>
    /// The user id, extra text and reward reappear in the reward events, as
    /// "user_id=u1&amp;media_extra=extra" and "5:coins".
    /// </summary>
    public static readonly AdSlot Video = new()
    {
        SlotId = "945123871", ImageWidth = 1080, ImageHeight = 1920, UserId = "u1", MediaExtra = "extra",
        Orientation = AdOrientation.Horizontal, RewardName = "coins", RewardAmount = 5,
    };

    public static readonly AdSlot Banner = new()
    {
        SlotId = "945123872", ImageWidth = 1080, ImageHeight = 1920, ExpressViewWidth = 800, ExpressViewHeight = 100,
        Orientation = AdOrientation.Horizontal,
    };

    public Sdk(AdSimulation simulation = null, bool init = true)
    {
        AdSdk.Simulation = simulation ?? new AdSimulation { LoadSeconds = 1, VideoSeconds = 5 };
        new Entity("EventSystem").AddComponent<EventSystem>();
        Ui = new UiDriver(Host);
        if (init) AdSdk.Init(null);
        Loader = AdSdk.CreateLoader();
    }

    /// <summary>Loads a rewarded video through <paramref name="r"/> and runs until it arrives.</summary>
    public RewardVideo LoadVideo(Recorder r, AdSlot slot = null)
    {
        Loader.LoadRewardVideo(slot ?? Video, r, true);
        // Fails at once with a clear message when nothing arrives within the limit, instead of
        // leaving a null for the test to trip over.
        Assert.True(Host.RunUntil(() => r.Video != null, 5), "no video arrived");
        return r.Video;
    }

    public ExpressAd LoadBanner(Recorder r)
    {
        Loader.LoadExpressBanner(Banner, r, true);
        Assert.True(Host.RunUntil(() => r.Express != null, 5), "no banner arrived");
        return r.Express[0];
    }

    public bool Shown(string widget) => Ui.FindWidget(widget) != null;

    public void Dispose()
    {
        Host.Dispose();
        AdSdk.Simulation = new AdSimulation();
    }
}
