/*
 * Runs the ad placements of HomeScreen through a headless scene and checks when they load, retry,
 * show, freeze time and stay silent. HomeScreenRun starts the scene, steps the first frame and
 * records notifications and log lines with their game time, so the tests compare exact times on a
 * grid of quarter seconds. AdSdk.Settings plays the ad network: it is passed in at the start, and
 * one test swaps it mid-run to turn failures into fills and back. Time scale, sound volume and
 * preferences are global state that the placements change or read, and the assertions look at them
 * directly.
 */
using Engine;
using Engine.Ads;
using RopeDelivery;

namespace Game.Tests.Ads;

public sealed class HomeScreenTests
{
    /// <summary>The placements start in the first frame, a quarter of a second in...</summary>
    private const float StartTime = 0.25f;

    /// <summary>...and their first loads answer in the next frame.</summary>
    private const float FirstAnswer = 0.5f;

    /// <summary>
    /// With no latency a load answers in the frame after the request, and with no close delay an
    /// advert can be closed at once. NoFill keeps both values and makes loads fail.
    /// </summary>
    private static readonly AdSettings Instant = new() { LoadLatency = 0f, CloseDelay = 0f };
    private static readonly AdSettings NoFill = Instant with { FillRate = 0 };

    /// <summary>
    /// Pairs the format name used in the recorded notifications with the retry counter that
    /// HomeScreen keeps for that format.
    /// </summary>
    public static TheoryData<string, Func<HomeScreen, int>> FullScreenFormats => new()
    {
        { "Interstitial", home => home.interstitialRetryAttempt },
        { "Rewarded", home => home.rewardedRetryAttempt },
        // Its unit is a placeholder: it fails whatever the fill rate.
        { "RewardedInterstitial", home => home.rewardedInterstitialRetryAttempt },
    };

    /// <summary>
    /// The wait doubles with each failure in a row and stops growing at 64 seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(FullScreenFormats))]
    public void Consecutive_load_failures_retry_after_2_4_8_16_32_64_then_64_seconds(string format, Func<HomeScreen, int> attempts)
    {
        using var run = new HomeScreenRun(NoFill);

        // Failures fall at 0.5, 2.5, 6.5, 14.5, 30.5, 62.5, 126.5 and 190.5 seconds. The next
        // would come at 254.5, after the run stops at 250.25, which leaves eight failures and
        // seven gaps.
        run.Seconds(250f);

        var failures = run.TimesOf(format + " load failed").ToArray();
        // Pairs each failure with the one after it, so the differences are the waits between
        // attempts.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a);
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], gaps);
        Assert.Equal(FirstAnswer, failures[0]);
        Assert.Equal(failures.Length, attempts(run.Home));
    }

    [Fact]
    public void A_successful_load_resets_the_count_so_the_next_failure_retries_after_2_seconds_again()
    {
        using var run = new HomeScreenRun(NoFill);
        // Ends at 6.75 seconds, just after the third failure at 6.5, so the next attempt is
        // already scheduled for 14.5.
        run.Seconds(6.5f);
        Assert.Equal(3, run.Home.interstitialRetryAttempt);

        // The pending retry is the first load to meet the new settings. It succeeds at 14.5
        // seconds, which is FirstAnswer + 14, and sets the counter back to 0.
        AdSdk.Settings = Instant;
        run.Seconds(8f);
        Assert.Equal(0, run.Home.interstitialRetryAttempt);
        // Must come before the advert is closed: closing triggers the next load, and that load has
        // to fail.
        AdSdk.Settings = NoFill;
        run.Home.ShowInterstitial();
        run.CloseAd();
        run.Seconds(2.5f);

        var failures = run.TimesOf("Interstitial load failed").ToArray();
        Assert.Equal(5, failures.Length);
        Assert.Equal([FirstAnswer, FirstAnswer + 2f, FirstAnswer + 6f], failures[..3]);
        Assert.Equal([FirstAnswer + 14f], run.TimesOf("Interstitial loaded"));
        // Had the counter not been reset, this gap would be 16 seconds instead of 2.
        Assert.Equal(2f, failures[4] - failures[3]);
        Assert.Equal(2, run.Home.interstitialRetryAttempt);
    }

    /// <summary>
    /// Notification that must restore the time scale, with the network settings that bring it
    /// about.
    /// </summary>
    public static TheoryData<string, AdSettings> Restorers => new()
    {
        { "Interstitial hidden", Instant },
        { "Interstitial display failed", Instant with { FailDisplay = true } },
        { "Interstitial load failed", NoFill with { LoadLatency = 1f } },
    };

    [Theory]
    [MemberData(nameof(Restorers))]
    public void Game_time_frozen_for_an_interstitial_runs_again_on_the_notification(string restorer, AdSettings settings)
    {
        using var run = new HomeScreenRun(settings);
        // No advert can be shown when loads fail, so this case freezes time by hand. The load
        // started in the first frame is still pending, because its latency is one second.
        if (restorer == "Interstitial load failed") Time.TimeScale = 0f;
        else
        {
            // The load requested in the first frame answers in this one; without it the
            // interstitial would not be ready and the request would be skipped.
            run.Host.Step();
            run.Home.ShowInterstitial();
            Assert.Equal(0f, Time.TimeScale);
        }

        if (restorer == "Interstitial hidden") run.CloseAd();
        run.Seconds(1.5f);

        var notification = run.Notifications.First(n => n.Text == restorer);
        // The recorder subscribed before the scene was loaded, so it sees the scale as it was
        // before HomeScreen reacted: still 0 here, and 1 afterwards.
        Assert.Equal(0f, notification.Scale);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Columns are key, stored value, then whether interstitial, rewarded and banner still appear.
    /// Keys differ by case: "noads" at 1 stops the interstitial, while "Noads" at 2 stops the
    /// banner.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool> SuppressionKeys => new()
    {
        { "none", 0, true, true, true },
        { "noads", 1, false, true, true },
        { "noads", 2, true, true, true },
        { "RemoveAds", 1, false, false, true },
        { "RemoveAds", 2, true, true, true },
        { "Noads", 2, true, true, false },
        { "Noads", 1, true, true, true },
    };

    [Theory]
    [MemberData(nameof(SuppressionKeys))]
    public void Each_suppression_key_stops_its_placements_only_at_its_exact_value(string key, int value, bool interstitial, bool rewarded, bool banner)
    {
        using var run = new HomeScreenRun(Instant, new Dictionary<string, int> { [key] = value });
        // Reaches 2.75 seconds, past the first banner show at 2.25, so a missing banner means it
        // was suppressed and not merely late.
        run.Seconds(2.5f);

        run.Home.ShowInterstitial();
        var shownInterstitial = AdSdk.ShowingAd?.Info.Format == AdFormat.Interstitial;
        // The interstitial has to leave the screen before the rewarded video is asked for, or the
        // second result would depend on the first.
        if (shownInterstitial) run.CloseAd();
        run.Home.ShowRewardedAd();
        run.Host.Step();

        Assert.Equal(interstitial, shownInterstitial);
        Assert.Equal(rewarded, run.Saw("Rewarded displayed"));
        Assert.Equal(banner, AdSdk.Service.FindView(AdFormat.Banner, HomeScreen.BannerAdUnitId)!.IsVisible);
        Assert.Equal(banner, run.LogLines.Any(l => l.Text == HomeScreen.ShowBannerLogLine));
    }

    [Fact]
    public void An_interstitial_asked_for_while_its_unit_is_still_loading_is_skipped_not_shown_later()
    {
        // The load is under way from 0.25 seconds and takes three, so the request at 1.25 comes
        // too early. The run then goes on to 4.25, when the unit is ready but nothing may pop up.
        using var run = new HomeScreenRun(Instant with { LoadLatency = 3f });
        run.Seconds(1f);

        run.Home.ShowInterstitial();
        run.Seconds(3f);

        Assert.True(run.Saw("Interstitial loaded"));
        Assert.True(AdSdk.IsInterstitialReady(HomeScreen.InterstitialAdUnitId));
        Assert.Null(AdSdk.ShowingAd);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_banner_is_shown_2_seconds_after_start_and_then_every_90_seconds()
    {
        using var run = new HomeScreenRun(Instant);
        // Hidden first, so that being visible at the end can only come from a later show.
        AdSdk.HideBanner(HomeScreen.BannerAdUnitId);

        // Stops at 200.25 seconds, after the show at 182.25 and before a fourth would be due at
        // 272.25.
        run.Seconds(200f);

        var shows = run.LogLines.Where(l => l.Text == HomeScreen.ShowBannerLogLine).Select(l => l.Time);
        Assert.Equal([StartTime + 2f, StartTime + 92f, StartTime + 182f], shows);
        var banner = AdSdk.Service.FindView(AdFormat.Banner, HomeScreen.BannerAdUnitId)!;
        Assert.True(banner.IsVisible);
        Assert.Equal(Color.Clear, banner.BackgroundColor);
        Assert.Equal(AdViewPosition.BottomCenter, banner.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_freezes_time_and_mutes_sound_until_it_is_hidden_with_or_without_its_reward(bool watchedToTheEnd)
    {
        // The advert may be closed after one second but pays its reward after three, so closing at
        // about one second gives the unrewarded case.
        using var run = new HomeScreenRun(Instant with { CloseDelay = 1f, RewardedSeconds = 3f });
        run.Host.Step();

        run.Home.ShowRewardedAd();
        run.Host.Step();
        Assert.Equal((0f, 0f), (Time.TimeScale, AudioListener.Volume));
        run.Seconds(watchedToTheEnd ? 3f : 1f);
        run.CloseAd();
        run.Host.Step();

        Assert.Equal((1f, 1f), (Time.TimeScale, AudioListener.Volume));
        Assert.Equal(watchedToTheEnd, run.Saw("Rewarded reward"));
        // Hiding the video starts loading the next one, and the extra frame above lets that load
        // answer.
        Assert.True(AdSdk.IsRewardedAdReady(HomeScreen.RewardedAdUnitId));
    }

    [Fact]
    public void Start_up_prepares_every_placement_keeps_one_owner_across_scene_loads_and_turns_analytics_on()
    {
        // Two copies compete for HomeScreen.instance. One must survive, and it must also outlive
        // the switch to an empty scene.
        using var run = new HomeScreenRun(Instant, copies: 2);
        var home = run.Home;
        SceneManager.Define("Next", () => { });
        run.Host.LoadScene("Next");
        // The dependency check runs on another thread: give it real time.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Analytics.IsCollectionEnabled && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            run.Host.Step();
        }
        run.Seconds(0.5f);

        Assert.Same(home, HomeScreen.instance);
        Assert.False(home.IsDestroyed);
        Assert.Single(EngineObject.FindObjectsByType<HomeScreen>());
        // A second load would show that the surplus copy had also started its placements.
        Assert.Equal(1, run.Notifications.Count(n => n.Text == "Interstitial loaded"));
        Assert.True(AdSdk.IsInterstitialReady(HomeScreen.InterstitialAdUnitId));
        Assert.True(AdSdk.IsRewardedAdReady(HomeScreen.RewardedAdUnitId));
        Assert.True(AdSdk.IsAppOpenAdReady(HomeScreen.AppOpenAdUnitId));
        Assert.True(run.Saw("RewardedInterstitial load failed"));
        Assert.False(AdSdk.Service.FindView(AdFormat.MRec, HomeScreen.MRecAdUnitId)!.IsVisible);
        Assert.Equal(86, HomeScreen.SdkKey.Length);
        Assert.All([HomeScreen.InterstitialAdUnitId, HomeScreen.RewardedAdUnitId, HomeScreen.BannerAdUnitId, HomeScreen.AppOpenAdUnitId],
            unit => Assert.True(AdService.IsValidAdUnitIdentifier(unit)));
        // A single line in the file means that analytics started one session, despite the two
        // copies and the scene change.
        var line = Assert.Single(File.ReadAllLines(Analytics.FilePath));
        Assert.Contains($"\"name\":\"{Analytics.SessionStartEvent}\"", line);
    }
}
