/*
 * Drives interstitial and rewarded adverts through load, show and close, one frame at a time. Each
 * test builds an AdWorld with chosen settings, calls the static AdSdk, steps frames and compares
 * the recorded notifications, whose leading number is the frame they arrived in. The expected
 * numbers put four frames to a second and initialisation in frame 1, so a delay in AdSettings
 * turns directly into a frame number.
 */
namespace Engine.Ads.Tests;

public sealed class FullScreenAdTests
{
    private const string Unit = AdWorld.Unit;

    /// <summary>
    /// The load is asked for in frame 1 with a latency of 1 second, so its answer is due in frame 1
    /// + 4 = 5, even when the unit id is malformed. The last id differs from the valid one only in
    /// its final g.
    /// </summary>
    [Theory]
    [InlineData(Unit, 1.0, true, "5: Interstitial loaded 0123456789abcdef House")]
    [InlineData(Unit, 0.0, true, "5: Interstitial load failed 0123456789abcdef NoFill")]
    [InlineData(Unit, 1.0, false, "5: Interstitial load failed 0123456789abcdef NoNetwork")]
    [InlineData("ENTER_MREC_AD_UNIT_ID_HERE", 1.0, true, "5: Interstitial load failed ENTER_MREC_AD_UNIT_ID_HERE InvalidAdUnitId")]
    [InlineData("0123456789abcdeg", 1.0, true, "5: Interstitial load failed 0123456789abcdeg InvalidAdUnitId")]
    public void A_load_answers_after_the_latency_in_real_time_even_with_game_time_frozen(string unit, double fillRate, bool online, string expected)
    {
        using var ads = new AdWorld(new AdSettings { FillRate = fillRate, LoadLatency = 1f },
            online ? NetworkReachability.Reachable : NetworkReachability.NotReachable);
        ads.Initialize();
        Time.TimeScale = 0f;

        AdSdk.LoadInterstitial(unit);
        // Asking again while the first load is pending must not add a second answer; the list
        // below holds just one.
        AdSdk.LoadInterstitial(unit);
        ads.Frames(6);

        Assert.Equal(["1: initialised", expected], ads.Notifications);
        // The failure text says "load failed", which does not contain "loaded", so readiness is
        // expected only in the first case.
        Assert.Equal(expected.Contains("loaded"), AdSdk.IsInterstitialReady(unit));
    }

    [Fact]
    public void Before_initialisation_a_load_fails_in_the_next_frame_not_inside_the_call()
    {
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0f });

        AdSdk.LoadRewardedAd(Unit);
        Assert.Empty(ads.Notifications);
        ads.Frames(1);

        Assert.Equal(["1: Rewarded load failed 0123456789abcdef SdkNotInitialized"], ads.Notifications);
    }

    [Fact]
    public void An_interstitial_can_be_closed_by_a_press_once_the_close_delay_has_passed_while_game_time_is_frozen()
    {
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0f, CloseDelay = 1f });
        ads.Initialize();
        AdSdk.LoadInterstitial(Unit);
        ads.Frames(1);
        // This handler throws when the advert hides; the overlay must still be destroyed,
        // ShowingAd cleared and the hidden notification recorded.
        AdSdk.Interstitial.OnAdHiddenEvent += (_, _) => throw new InvalidOperationException("a faulty handler");

        AdSdk.ShowInterstitial(Unit);
        Time.TimeScale = 0f;
        var overlay = AdSdk.ShowingAd!;
        // Showing takes effect at once for ShowingAd and uses up the loaded advert, but the
        // displayed and revenue notifications wait for frame 3.
        Assert.Equal(["1: initialised", "2: Interstitial loaded 0123456789abcdef House"], ads.Notifications);
        Assert.False(AdSdk.IsInterstitialReady(Unit));
        // Too early to close, so this call must have no effect: the only hidden notification comes
        // from the tap.
        overlay.Close();
        // Shown in frame 2, the advert becomes closable in frame 2 + 4 = 6; three frames reach
        // only frame 5.
        ads.Frames(3);
        Assert.False(overlay.CanClose);
        ads.Frames(1);
        Assert.True(overlay.CanClose);

        var close = overlay.Root.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == HouseAdOverlay.CloseControlName);
        ads.Tap(close.GetComponent<RectTransform>()!);

        Assert.True(overlay.IsClosed);
        Assert.True(overlay.Root.IsDestroyed);
        Assert.Null(AdSdk.ShowingAd);
        Assert.Equal(
            ["1: initialised", "2: Interstitial loaded 0123456789abcdef House", "3: Interstitial displayed 0123456789abcdef",
             "3: Interstitial revenue 0123456789abcdef", "8: Interstitial hidden 0123456789abcdef"],
            ads.Notifications);
    }

    [Theory]
    [InlineData(false, false, "DisplayFailed")]
    [InlineData(true, false, "AdNotReady")]
    [InlineData(false, true, "AdAlreadyShowing")]
    public void A_show_that_cannot_display_reports_why_and_leaves_nothing_on_screen(bool notLoaded, bool anotherShowing, string reason)
    {
        // The forced display failure is on only when neither other cause applies, so each case has
        // exactly one reason to fail.
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0f, FailDisplay = !notLoaded && !anotherShowing });
        ads.Initialize();
        AdSdk.LoadRewardedAd(Unit);
        if (!notLoaded) AdSdk.LoadInterstitial(Unit);
        ads.Frames(1);
        if (anotherShowing) AdSdk.ShowRewardedAd(Unit);
        var before = AdSdk.ShowingAd;
        ads.Notifications.Clear();

        AdSdk.ShowInterstitial(Unit);
        ads.Frames(1);

        Assert.Same(before, AdSdk.ShowingAd);
        // The list is searched, not compared whole, because the rewarded advert's own
        // notifications can arrive in the same frame.
        Assert.Contains($"3: Interstitial display failed 0123456789abcdef {reason}", ads.Notifications);
        Assert.DoesNotContain(ads.Notifications, n => n.Contains("Interstitial displayed"));
    }

    /// <summary>
    /// Shown in frame 2, a 2 second countdown ends in frame 2 + 8 = 10. Closing after 4 frames is
    /// allowed by the 1 second close delay but comes before the reward.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(4, false)]
    public void A_rewarded_advert_pays_when_its_countdown_ends_and_closing_earlier_forfeits_the_reward(int framesBeforeClosing, bool rewarded)
    {
        using var ads = new AdWorld(new AdSettings { LoadLatency = 0f, CloseDelay = 1f, RewardedSeconds = 2f });
        ads.Initialize();
        AdSdk.LoadRewardedAd(Unit);
        ads.Frames(1);
        ads.Notifications.Clear();

        AdSdk.ShowRewardedAd(Unit);
        ads.Frames(framesBeforeClosing);
        AdSdk.ShowingAd!.Close();
        ads.Frames(1);

        string[] expected = rewarded
            ? ["3: Rewarded displayed 0123456789abcdef", "3: Rewarded revenue 0123456789abcdef", "10: Rewarded reward 0123456789abcdef 1", "11: Rewarded hidden 0123456789abcdef"]
            : ["3: Rewarded displayed 0123456789abcdef", "3: Rewarded revenue 0123456789abcdef", "7: Rewarded hidden 0123456789abcdef"];
        Assert.Equal(expected, ads.Notifications);
    }
}
