/*
 * Drives banner and MRec views through AdSdk inside an AdWorld and checks both the view's state
 * and the recorded notifications. Frame numbers in the expected texts follow from quarter-second
 * frames, with Initialize taking the first one.
 */
using System.Numerics;

namespace Engine.Ads.Tests;

public sealed class AdViewTests
{
    private const string Unit = AdWorld.Unit;

    [Fact]
    public void A_banner_is_created_hidden_at_the_bottom_centre_and_shows_its_creative_over_its_background_until_hidden()
    {
        // Half a second is two frames, so a banner created after frame 1 reports its load in frame
        // 3.
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0.5f });
        ads.Initialize();
        AdSdk.CreateBanner(Unit, AdViewPosition.BottomCenter);
        AdSdk.SetBannerBackgroundColor(Unit, Color.Clear);
        var banner = AdSdk.Service.FindView(AdFormat.Banner, Unit)!;
        ads.Frames(3);
        Assert.False(banner.IsVisible);
        Assert.Equal(["1: initialised", "3: Banner loaded 0123456789abcdef House"], ads.Notifications);

        AdSdk.ShowBanner(Unit);
        // Changes scene while the banner is showing, to prove that its root object outlives the
        // scene it was created in.
        SceneManager.Define("Next", () => { });
        ads.Host.LoadScene("Next");
        ads.Frames(1);

        Assert.True(banner.IsVisible);
        Assert.False(banner.Root.IsDestroyed);
        Assert.Equal(Color.Clear, banner.BackgroundColor);
        Span<Vector2> corners = stackalloc Vector2[4];
        banner.Frame.GetCanvasCorners(corners);
        // Corner 0 lies on the bottom edge. Corners 0 and 2 are opposite, so a midpoint X of 0
        // means the banner is centred.
        Assert.Equal(-960f, corners[0].Y, 1);
        Assert.Equal(0f, (corners[0].X + corners[2].X) / 2f, 1);
        Assert.NotNull(banner.Info);
        banner.Click();
        ads.Frames(1);
        // Skips the two notifications checked earlier and cuts each frame number off, so "5:
        // Banner clicked" would become "Banner clicked". Only content and order count here.
        Assert.Equal(["Banner revenue 0123456789abcdef", "Banner clicked 0123456789abcdef"], ads.Notifications[2..].Select(n => n[(n.IndexOf(' ') + 1)..]));

        AdSdk.HideBanner(Unit);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void An_mrec_with_a_placeholder_unit_fails_to_load_and_tries_again_every_refresh_interval()
    {
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0f, ViewRefreshSeconds = 2f });
        ads.Initialize();

        AdSdk.CreateMRec("ENTER_MREC_AD_UNIT_ID_HERE", AdViewPosition.BottomCenter);
        ads.Frames(20);

        // Two seconds are eight frames, which puts the attempts at 2, 10 and 18. The run ends at
        // frame 21, before a fourth at 26.
        Assert.Equal(
            ["1: initialised", "2: MRec load failed ENTER_MREC_AD_UNIT_ID_HERE InvalidAdUnitId",
             "10: MRec load failed ENTER_MREC_AD_UNIT_ID_HERE InvalidAdUnitId", "18: MRec load failed ENTER_MREC_AD_UNIT_ID_HERE InvalidAdUnitId"],
            ads.Notifications);
        Assert.False(AdSdk.Service.FindView(AdFormat.MRec, "ENTER_MREC_AD_UNIT_ID_HERE")!.IsVisible);
    }
}
