/*
 * Checks how the SDK starts up and how its loads succeed, fail and call back. Each load test sets
 * up an Sdk with chosen simulation settings, sends a request through its Loader and lets the host
 * run until the Recorder has the answer. The Recorder notes both the event and whether it arrived
 * on the main thread, so order and threading can be tested together.
 */
using AdPlatform;
using Engine;

namespace AdPlatform.Tests;

public class LoadTests
{
    [Fact]
    public void Init_completes_on_the_main_thread_and_grants_permissions_once()
    {
        // The helper is told not to initialise, as the test makes that call itself.
        using var sdk = new Sdk(init: false);
        (bool Ok, string Message, bool Main)? done = null;
        AdSdk.Init((ok, msg) => done = (ok, msg, AppInfo.IsMainThread));
        // Still null straight after the call: the result is delivered by a later frame, never from
        // inside Init.
        Assert.Null(done);
        sdk.Host.RunFrames(1);
        Assert.Equal((true, "initialised", true), done);
        Assert.False(AdSdk.PermissionsGranted);
        AdSdk.RequestPermissionIfNecessary();
        Assert.True(AdSdk.PermissionsGranted);
    }

    [Fact]
    public void A_video_arrives_after_the_loading_time_with_its_material_facts()
    {
        using var sdk = new Sdk();
        var r = new Recorder();
        sdk.Loader.LoadRewardVideo(Sdk.Video, r, true);
        // The two steps bracket the default loading time: nothing at 0.9 seconds, everything by
        // 1.1.
        sdk.Host.Advance(0.9);
        Assert.Empty(r.Events);
        sdk.Host.Advance(0.2);
        Assert.Equal(new[] { "loaded", "cached", "cached-ad" }, r.Events);
        Assert.All(r.OnMain, Assert.True);
        // IsType demands a boxed long, not merely a number; the value is compared as Unix
        // milliseconds.
        long expire = Assert.IsType<long>(r.Video.MediaExtraInfo["expireTimestamp"]);
        Assert.True(expire > DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal(false, r.Video.MediaExtraInfo["materialMetaIsFromPreload"]);
    }

    /// <summary>
    /// Columns: the reason shown on failure, the slot, whether loads fail, whether the SDK is
    /// initialised, and the expected code. Each row breaks one condition and keeps the others good,
    /// so the code can only come from that condition.
    /// </summary>
    public static TheoryData<string, AdSlot, bool, bool, int> Refusals => new()
    {
        { "network fails", Sdk.Video, true, true, AdErrors.NoFill },
        { "not initialised", Sdk.Video, false, false, AdErrors.NotInitialised },
        { "slot id not digits", new AdSlot { SlotId = "94512x871", ImageWidth = 1, ImageHeight = 1 }, false, true, AdErrors.InvalidSlot },
        { "empty slot id", new AdSlot { SlotId = "", ImageWidth = 1, ImageHeight = 1 }, false, true, AdErrors.InvalidSlot },
        { "no image size", new AdSlot { SlotId = "1", ImageWidth = 0, ImageHeight = 1920 }, false, true, AdErrors.InvalidRequest },
        { "four ads", new AdSlot { SlotId = "1", ImageWidth = 1, ImageHeight = 1, AdCount = 4 }, false, true, AdErrors.InvalidRequest },
        { "unknown orientation", new AdSlot { SlotId = "1", ImageWidth = 1, ImageHeight = 1, Orientation = (AdOrientation)7 }, false, true, AdErrors.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_video_load_reports_its_error_and_no_video(string why, AdSlot slot, bool failLoads, bool init, int code)
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0.5, FailLoads = failLoads }, init);
        var r = new Recorder();
        sdk.Loader.LoadRewardVideo(slot, r, true);
        sdk.Host.Advance(1);
        // Uses Assert.True rather than Assert.Equal so that the message can name the row and list
        // the events that came.
        Assert.True(r.Events.SequenceEqual(new[] { "error:" + code }), why + ": " + string.Join(",", r.Events));
        Assert.Null(r.Video);
    }

    [Fact]
    public void A_banner_load_needs_an_express_size_and_fails_when_told()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        // The video slot serves as a banner request that lacks an express size.
        sdk.Loader.LoadExpressBanner(Sdk.Video, r, true);
        sdk.Host.RunFrames(2);
        Assert.Equal(new[] { "error:" + AdErrors.InvalidRequest }, r.Events);

        // Settings can be replaced while the Sdk is in use; the next load follows the new ones.
        AdSdk.Simulation = new AdSimulation { LoadSeconds = 0, FailLoads = true };
        var r2 = new Recorder();
        sdk.Loader.LoadExpressBanner(Sdk.Banner, r2, true);
        sdk.Host.RunFrames(2);
        Assert.Equal(new[] { "error:" + AdErrors.NoFill }, r2.Events);
    }

    [Fact]
    public void Callbacks_come_on_a_worker_when_the_main_thread_is_not_asked_for_and_keep_their_order()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        sdk.Loader.LoadRewardVideo(Sdk.Video, r, callbackOnMainThread: false);
        // Worker callbacks are not tied to frames, so the test waits for the third event instead
        // of running a fixed number.
        Assert.True(sdk.Host.RunUntil(() => r.Events.Count == 3));
        Assert.Equal(new[] { "loaded", "cached", "cached-ad" }, r.Events);
        Assert.All(r.OnMain, Assert.False);
    }

    /// <summary>
    /// The setter itself validates, so no Sdk is needed. Assert.Throws accepts exactly
    /// ArgumentException; a derived type would fail the test.
    /// </summary>
    [Fact]
    public void Bad_simulation_settings_are_refused()
    {
        Assert.Throws<ArgumentException>(() => AdSdk.Simulation = new AdSimulation { LoadSeconds = -1 });
        Assert.Throws<ArgumentException>(() => AdSdk.Simulation = new AdSimulation { VideoSeconds = double.NaN });
        Assert.Throws<ArgumentException>(() => AdSdk.Simulation = new AdSimulation { BannerCreatives = Array.Empty<string>() });
        Assert.Throws<ArgumentException>(() => AdSdk.Simulation = new AdSimulation { BannerLanding = "" });
    }
}
