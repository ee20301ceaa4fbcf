/*
 * Checks banner and native ads from load to removal by driving a simulated SDK and reading back
 * two things: the event strings gathered by a Recorder and the entities on the Stage. Each test
 * builds its own Sdk with a loading time of zero, loads an ad, shows it, then acts through the UI
 * driver or the host's clock. Events are compared in order, so frames must be run before an
 * assertion that expects a callback. The using declaration disposes the Sdk at the end of each
 * test.
 */
using AdPlatform;
using Engine;
using StbImageSharp;

namespace AdPlatform.Tests;

public class BannerTests
{
    [Fact]
    public void A_shown_banner_is_a_strip_at_the_bottom_that_reports_clicks_and_removal()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        var ad = sdk.LoadBanner(r);
        ad.ShowIn(AdActivity.Current, r, r, true);
        sdk.Host.RunFrames(1);
        // The first entry comes from the load and the other two from the show, which is why later
        // checks skip three.
        Assert.Equal(new[] { "express:1", "rendered:1080x135", "shown" }, r.Events);
        var strip = (RectTransform)Stage.Find("AdBanner").Transform;
        var rect = strip.ScreenRect;
        // Y grows downward on the 1920 high screen, so the strip spans 1785 to 1920 for its height
        // of 135.
        Assert.Equal(1920, rect.YMax, 0.01);
        Assert.Equal(1920 - 135, rect.Y, 0.01);
        Assert.Equal(1080, rect.Width, 0.01);

        ad.SetDownloadListener(r, true);
        // The landing page lies over the strip after a click, so it has to be closed before the
        // strip can be clicked again.
        sdk.Ui.Click("AdBanner");
        sdk.Ui.Click("AdBanner_Landing_Close");
        sdk.Ui.Click("AdBanner");
        sdk.Ui.Click("AdBanner_Landing_Close");
        sdk.Host.Advance(1.1);
        // Two clicks give two "clicked" events but a single "download:0%": the second click does
        // not start another download while the first runs. The 1.1 seconds are enough for it to
        // finish.
        Assert.Equal(new[] { "clicked", "download:0%", "clicked", "download:50%", "downloaded" }, r.Events.Skip(3));

        ad.Destroy();
        // The repeated call must do nothing; the single "removed" below proves it.
        ad.Destroy();
        sdk.Host.RunFrames(1);
        Assert.Equal("removed", r.Events.Last());
        Assert.Single(r.Events, "removed");
        Assert.False(sdk.Shown("AdBanner"));
        // A destroyed ad cannot come back: showing it again reports a render failure instead of
        // throwing.
        ad.ShowIn(AdActivity.Current, r, r, true);
        sdk.Host.RunFrames(1);
        Assert.Equal("render-failed:" + AdErrors.AdUnusable, r.Events.Last());
    }

    [Fact]
    public void A_click_opens_the_advertisers_page_over_the_game_until_it_is_closed()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        var ad = sdk.LoadBanner(r);
        ad.ShowIn(AdActivity.Current, r, r, true);
        var strip = Stage.Find("AdBanner");
        // The position is taken while the strip is on top, because the later clicks go to a bare
        // screen point and hit whatever lies uppermost there.
        var point = UiDriver.ScreenPoint(strip.Transform);
        sdk.Ui.Click("AdBanner");
        Assert.True(sdk.Shown("AdBanner_Landing_Close"));
        var page = Stage.Find("AdBanner_Landing").Find("AdBanner_Landing_Page");
        // Compares references, so it relies on Assets.Load returning the same object for the same
        // path.
        Assert.Same(Assets.Load<Picture>("Ads/landing"), page.GetComponent<Image>().Picture);

        // The page takes the pointer: a press where the strip lies is no second click on the ad.
        sdk.Ui.ClickAt(point);
        Assert.Single(r.Events, "clicked");

        sdk.Ui.Click("AdBanner_Landing_Close");
        sdk.Host.RunFrames(1);
        Assert.False(sdk.Shown("AdBanner_Landing_Close"));
        Assert.True(ad.IsShowing);
        // The same point reaches the strip again once the page is closed, which shows that the
        // page, and not a dead strip, swallowed the earlier press.
        sdk.Ui.ClickAt(point);
        Assert.Equal(2, r.Events.Count(e => e == "clicked"));

        // The page goes with the ad.
        ad.Destroy();
        sdk.Host.RunFrames(1);
        Assert.Null(Stage.Find("AdBanner_Landing"));
    }

    [Fact]
    public void The_dislike_mark_lies_on_the_creatives_plain_ground_clear_of_its_button()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        sdk.LoadBanner(r).ShowIn(AdActivity.Current, r, r, true);
        var strip = ((RectTransform)Stage.Find("AdBanner").Transform).ScreenRect;
        var mark = ((RectTransform)Stage.Find("AdBanner_Dislike").Transform).ScreenRect;
        var art = ImageResult.FromMemory(Assets.Load<Picture>("Ads/banner").Encoded, ColorComponents.RedGreenBlue);

        // The art's pixels under the mark, inside the art's gold frame, are all of the green ground.
        const int frame = 6;
        // Art pixels per screen pixel, used to carry the mark's rectangle from the screen into the
        // picture. The start is cut down and the end rounded up, so pixels only partly under the
        // mark are tested too.
        float sx = art.Width / strip.Width, sy = art.Height / strip.Height;
        int x0 = Math.Max(frame, (int)((mark.X - strip.X) * sx)), x1 = Math.Min(art.Width - frame, (int)MathF.Ceiling((mark.XMax - strip.X) * sx));
        int y0 = Math.Max(frame, (int)((mark.Y - strip.Y) * sy)), y1 = Math.Min(art.Height - frame, (int)MathF.Ceiling((mark.YMax - strip.Y) * sy));
        // Without this check an empty range would skip the loops and the test would pass with
        // nothing examined.
        Assert.True(x1 > x0 && y1 > y0, $"the mark {mark} is not on the strip {strip}");
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Three bytes per pixel, row by row: in an art 100 wide, pixel (10, 2) starts at
                // (2 * 100 + 10) * 3 = 630. Offset 0 is red and 1 is green, so the ground passes
                // when green is at least as strong as red.
                int i = (y * art.Width + x) * 3;
                Assert.True(art.Data[i + 1] >= art.Data[i], $"pixel ({x}, {y}) of the banner under the dislike mark is not the green ground");
            }
    }

    [Fact]
    public void A_dislike_choice_is_reported_and_takes_the_banner_off_the_screen()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        var ad = sdk.LoadBanner(r);
        ad.ShowIn(AdActivity.Current, r, r, true);
        sdk.Ui.Click("AdBanner_Dislike");
        sdk.Ui.Click("AdBanner_Menu_Cancel");
        Assert.Equal("cancelled", r.Events.Last());
        // Cancelling the menu must leave the banner up, so that the second round below starts from
        // a showing ad.
        Assert.True(ad.IsShowing);

        sdk.Ui.Click("AdBanner_Dislike");
        sdk.Ui.Click("AdBanner_Menu_1");
        // The number in the menu entry's name comes back as the index of the choice, and the
        // report of the choice precedes the closing.
        Assert.Equal(new[] { "dislike:1:看过太多次", "closed" }, r.Events.TakeLast(2));
        Assert.DoesNotContain("clicked", r.Events);
        Assert.False(ad.IsShowing);
        Assert.False(sdk.Shown("AdBanner_Menu_0"));
        Assert.False(sdk.Shown("AdBanner"));
    }

    [Fact]
    public void With_a_slide_interval_the_banner_moves_through_its_creatives()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0, BannerCreatives = new[] { "Ads/banner", "Ads/video_poster" } });
        var r = new Recorder();
        var ad = sdk.LoadBanner(r);
        ad.SetSlideInterval(3000);
        ad.ShowIn(AdActivity.Current, r, r, true);
        var picture = Stage.Find("AdBanner").Find("Picture").GetComponent<Image>();
        Assert.Equal(0, ad.CurrentSlide);
        // The interval is in milliseconds, so the change is due at 3 seconds: 2.9 is still slide 0
        // and 3.1 is slide 1. Three more seconds make 6.1, past the second change, and with two
        // creatives the count wraps to 0.
        sdk.Host.Advance(2.9);
        Assert.Equal(0, ad.CurrentSlide);
        sdk.Host.Advance(0.2);
        Assert.Equal(1, ad.CurrentSlide);
        Assert.Same(Assets.Load<Picture>("Ads/video_poster"), picture.Picture);
        sdk.Host.Advance(3);
        Assert.Equal(0, ad.CurrentSlide);
    }

    [Fact]
    public void Showing_without_an_activity_or_twice_fails_to_render()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        var ad = sdk.LoadBanner(r);
        // A show without an activity fails but does not use the ad up, so the next call succeeds;
        // the third finds it already shown and gets AdUnusable.
        ad.ShowIn(null, r, r, true);
        ad.ShowIn(AdActivity.Current, r, r, true);
        ad.ShowIn(AdActivity.Current, r, r, true);
        sdk.Host.RunFrames(1);
        Assert.Equal(new[] { "render-failed:" + AdErrors.NoActivity, "rendered:1080x135", "shown", "render-failed:" + AdErrors.AdUnusable }, r.Events.Skip(1));
    }

    [Fact]
    public void A_native_ad_renders_at_the_bottom_in_its_image_proportions_and_goes_when_destroyed()
    {
        using var sdk = new Sdk(new AdSimulation { LoadSeconds = 0 });
        var r = new Recorder();
        var slot = new AdSlot { SlotId = "945123872", ImageWidth = 1000, ImageHeight = 300, NativeKind = NativeAdKind.Banner };
        sdk.Loader.LoadNative(slot, r, true);
        Assert.True(sdk.Host.RunUntil(() => r.Natives != null, 5));
        var ad = r.Natives[0];
        // RenderIn answers at once with a bool, where ShowIn reports failure through an event. It
        // is true for the first call only, and false again after Destroy.
        Assert.True(ad.RenderIn(AdActivity.Current, r, r, true));
        Assert.False(ad.RenderIn(AdActivity.Current, r, r, true));
        sdk.Host.RunFrames(1);
        // The full width of 1080 times the slot's 300 / 1000 gives 324.
        Assert.Equal(324, ((RectTransform)Stage.Find("AdNative").Transform).ScreenRect.Height, 0.01);
        sdk.Ui.Click("AdNative");
        Assert.Equal(new[] { "native:1", "shown", "clicked" }, r.Events);
        ad.Destroy();
        sdk.Host.RunFrames(1);
        Assert.False(sdk.Shown("AdNative"));
        Assert.False(ad.RenderIn(AdActivity.Current, r, r, true));
    }
}
