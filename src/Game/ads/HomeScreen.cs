using System.Collections;
using Engine;
using Engine.Ads;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The game's one owner of advertising, despite its name: starts the ad layer with the game's key,
/// prepares the six placements, keeps the full-screen ones loaded with a capped exponential retry,
/// shows the banner every 90 seconds and an interstitial or a rewarded video when asked; an interstitial comes no
/// sooner after the last one than the remote setting's minimum interval (on the time the game has run, which goes
/// on across levels and while game time stands still). Game time is
/// frozen while a full-screen advert is up (and sound is off during rewarded videos). It also switches
/// analytics collection on once analytics is ready. It lives for the whole run.
/// </summary>
public class HomeScreen : Behaviour
{
    /// <summary>
    /// A stored 1 here stops interstitials only; rewarded videos and the banner do not read this
    /// key.
    /// </summary>
    public const string NoAdsKey = "noads";
    /// <summary>
    /// A stored 1 here stops both interstitials and rewarded videos, but not the banner.
    /// </summary>
    public const string RemoveAdsKey = "RemoveAds";
    /// <summary>
    /// Differs from NoAdsKey only in the capital letter and has its own meaning: the banner is
    /// suppressed by the value 2, not 1.
    /// </summary>
    public const string NoBannerKey = "Noads";
    public const string ShowBannerLogLine = "Show Banner";

    public const float FirstBannerDelay = 2f;
    public const float BannerInterval = 90f;

    /// <summary>Retries wait 2^attempts seconds, at most 2^6.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>
    /// The callback drops the static reference, which would otherwise outlive the object it points
    /// to.
    /// </summary>
    static HomeScreen() => StaticState.Register(() => instance = null);

    /// <summary>The live placements owner; later copies destroy themselves.</summary>
    public static HomeScreen? instance;

    public int interstitialRetryAttempt;

    // When the last interstitial came on screen, on the game's unscaled clock; none yet at first.
    private float m_LastInterstitialAt = float.NegativeInfinity;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;

    /// <summary>
    /// Looked up on each access rather than cached. With no settings instance a fresh object stands
    /// in, so the properties below need no null check.
    /// </summary>
    private static AdUnitSettings Units => AdUnitSettings.Instance ?? new AdUnitSettings();

    public static string SdkKey => Units.SdkKey;
    public static string InterstitialAdUnitId => Units.InterstitialAdUnitId;
    public static string RewardedAdUnitId => Units.RewardedAdUnitId;
    public static string RewardedInterstitialAdUnitId => Units.RewardedInterstitialAdUnitId;
    public static string BannerAdUnitId => Units.BannerAdUnitId;
    public static string MRecAdUnitId => Units.MRecAdUnitId;
    public static string AppOpenAdUnitId => Units.AppOpenAdUnitId;

    /// <summary>Seconds before the next load after <paramref name="attempts"/> consecutive failures: 2, 4, ... 64, 64.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempts));

    protected override void Start()
    {
        // Tests for a living object rather than for null, so a reference to a destroyed owner
        // counts as vacant and the newcomer takes over.
        if (!instance.IsAlive())
        {
            instance = this;
            // Scene changes must not remove this object: the repeating banner call, the pending
            // retries and the event handlers all belong to it.
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            // A copy must not start the layer a second time or subscribe twice.
            Destroy(GameObject);
            // Destroy does not leave the method, so without this return the copy would go on to
            // subscribe and initialize.
            return;
        }
        // Subscribing comes before InitializeSdk so that the announcement cannot be missed,
        // however soon it is raised; the key is likewise set before initialization.
        AdSdk.OnSdkInitializedEvent += OnSdkInitialized;
        AdSdk.SetSdkKey(SdkKey);
        AdSdk.InitializeSdk();
        // Runs at about 2, 92 and 182 seconds after Start, and so on, counted from here and not
        // from the ad layer's initialization.
        InvokeRepeating(nameof(ShowBanner), FirstBannerDelay, BannerInterval);
        StartCoroutine(EnableAnalyticsWhenReady());
    }

    private static IEnumerator EnableAnalyticsWhenReady()
    {
        // The check works on another thread; looking at it once per frame keeps the game running
        // instead of blocking on the task.
        var check = Analytics.CheckAndFixDependenciesAsync();
        while (!check.IsCompleted) yield return null;
        // Going from off to on also makes Analytics write its session start event.
        Analytics.SetAnalyticsCollectionEnabled(true);
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeRewardedInterstitialAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeAppOpenAds();
    }

    private void InitializeInterstitialAds()
    {
        var events = AdSdk.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        events.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
        events.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        events.OnAdDisplayFailedEvent += InterstitialFailedToDisplayEvent;
        events.OnAdHiddenEvent += OnInterstitialDismissedEvent;
        events.OnAdRevenuePaidEvent += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var events = AdSdk.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
        events.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedAdClickedEvent;
        events.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    private void InitializeRewardedInterstitialAds()
    {
        var events = AdSdk.RewardedInterstitial;
        events.OnAdLoadedEvent += OnRewardedInterstitialAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnRewardedInterstitialAdFailedEvent;
        events.OnAdDisplayFailedEvent += OnRewardedInterstitialAdFailedToDisplayEvent;
        events.OnAdDisplayedEvent += OnRewardedInterstitialAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedInterstitialAdClickedEvent;
        events.OnAdHiddenEvent += OnRewardedInterstitialAdDismissedEvent;
        events.OnAdReceivedRewardEvent += OnRewardedInterstitialAdReceivedRewardEvent;
        events.OnAdRevenuePaidEvent += OnRewardedInterstitialAdRevenuePaidEvent;
        LoadRewardedInterstitialAd();
    }

    private void InitializeBannerAds()
    {
        var events = AdSdk.Banner;
        events.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnBannerAdFailedEvent;
        events.OnAdClickedEvent += OnBannerAdClickedEvent;
        events.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        AdSdk.CreateBanner(BannerAdUnitId, AdViewPosition.BottomCenter);
        // A clear background keeps a coloured strip from showing around the advert.
        AdSdk.SetBannerBackgroundColor(BannerAdUnitId, Color.Clear);
    }

    /// <summary>
    /// Only creates the view; no method of this class asks for it to be shown.
    /// </summary>
    private void InitializeMRecAds()
    {
        var events = AdSdk.MRec;
        events.OnAdLoadedEvent += OnMRecAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnMRecAdFailedEvent;
        events.OnAdClickedEvent += OnMRecAdClickedEvent;
        events.OnAdRevenuePaidEvent += OnMRecAdRevenuePaidEvent;
        AdSdk.CreateMRec(MRecAdUnitId, AdViewPosition.BottomCenter);
    }

    private void InitializeAppOpenAds()
    {
        // No load-failed handler is attached for this placement, so after a failure the next
        // ShowOpenAd call is what requests a load again.
        AdSdk.LoadAppOpenAd(AppOpenAdUnitId);
        // Subscribed while "SDK initialised" is being delivered, so it first runs if the layer announces itself again.
        AdSdk.OnSdkInitializedEvent += _ => AdSdk.AppOpen.OnAdHiddenEvent += OnAppOpenDismissedEvent;
    }

    /// <summary>
    /// The level-end panel's request: shown only with a network, without ad removal, when one is loaded and once the
    /// minimum interval since the last one has passed.
    /// </summary>
    public void ShowInterstitial()
    {
        if (!InterstitialIntervalPassed) return;
        if (Application.Reachability == NetworkReachability.NotReachable) return;
        if (Preferences.GetInt(NoAdsKey) == 1) return;
        if (Preferences.GetInt(RemoveAdsKey) == 1) return;
        if (!AdSdk.IsInterstitialReady(InterstitialAdUnitId)) return;
        if (Application.Reachability == NetworkReachability.NotReachable) return;
        AdSdk.ShowInterstitial(InterstitialAdUnitId);
        Time.TimeScale = 0f;
    }

    /// <summary>True once the remote setting's minimum interval has passed since the last interstitial came on screen.</summary>
    public bool InterstitialIntervalPassed => Time.UnscaledTime - m_LastInterstitialAt >= RemoteValues.InterstitialMinInterval;

    /// <summary>The lucky wheel's request; time and sound stop when the video is displayed.</summary>
    public void ShowRewardedAd()
    {
        if (Application.Reachability == NetworkReachability.NotReachable) return;
        if (Preferences.GetInt(RemoveAdsKey) == 1) return;
        if (!AdSdk.IsRewardedAdReady(RewardedAdUnitId)) return;
        if (Application.Reachability == NetworkReachability.NotReachable) return;
        AdSdk.ShowRewardedAd(RewardedAdUnitId);
    }

    /// <summary>Run every 90 seconds; showing again brings back a hidden banner.</summary>
    public void ShowBanner()
    {
        // Read on every run, so a changed setting counts from the next one; it skips the show call
        // but does not hide a banner already on screen.
        if (Preferences.GetInt(NoBannerKey) == 2) return;
        Log.Info(ShowBannerLogLine);
        AdSdk.ShowBanner(BannerAdUnitId);
    }

    /// <summary>
    /// Lasts only until the next repeat of ShowBanner, at most 90 seconds later, unless NoBannerKey
    /// holds 2.
    /// </summary>
    public void HideBanner() => AdSdk.HideBanner(BannerAdUnitId);

    /// <summary>
    /// Never waits for the advert: when none is ready this call only starts a load, and a later
    /// call can show the result.
    /// </summary>
    public void ShowOpenAd()
    {
        if (AdSdk.IsAppOpenAdReady(AppOpenAdUnitId)) AdSdk.ShowAppOpenAd(AppOpenAdUnitId);
        else AdSdk.LoadAppOpenAd(AppOpenAdUnitId);
    }

    public void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => AdSdk.LoadAppOpenAd(AppOpenAdUnitId);

    public void GAEventStart(string str) { }

    public void GAEventEndComplete(string str) { }

    public void GAEventEndFail(string str) { }

    /// <summary>
    /// Has no parameters so that Invoke can call it by name for a delayed retry; the two loaders
    /// below are shaped the same way.
    /// </summary>
    private void LoadInterstitial() => AdSdk.LoadInterstitial(InterstitialAdUnitId);

    private void LoadRewardedAd() => AdSdk.LoadRewardedAd(RewardedAdUnitId);

    private void LoadRewardedInterstitialAd() => AdSdk.LoadRewardedInterstitialAd(RewardedInterstitialAdUnitId);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => interstitialRetryAttempt = 0;

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => m_LastInterstitialAt = Time.UnscaledTime;

    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is computed, so the first failure waits 2^1 = 2 seconds and the
        // third 2^3 = 8; from the sixth on the wait stays at 64.
        interstitialRetryAttempt++;
        // Sets game time running as well, which the other two load-failed handlers do not do.
        Time.TimeScale = 1f;
        Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
    }

    /// <summary>
    /// Undoes the freeze made by ShowInterstitial and reloads at once; the growing delay applies to
    /// failed loads only.
    /// </summary>
    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Time.TimeScale = 1f;
        LoadInterstitial();
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        Time.TimeScale = 1f;
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    /// <summary>
    /// Has no time or sound to restore, since both are stopped only once the video is really
    /// displayed.
    /// </summary>
    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo) => ResumeAfterRewarded();

    /// <summary>Grants nothing: the wheel grants its prize itself.</summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => ResumeAfterRewarded();

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    /// <summary>
    /// Reached from both the reward and the dismissal, so one video can run it twice. It writes
    /// fixed values instead of restoring saved ones, which makes the second write harmless to the
    /// first.
    /// </summary>
    private void ResumeAfterRewarded()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        LoadRewardedAd();
    }

    private void OnRewardedInterstitialAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedInterstitialRetryAttempt = 0;

    private void OnRewardedInterstitialAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedInterstitialRetryAttempt++;
        Invoke(nameof(LoadRewardedInterstitialAd), RetryDelay(rewardedInterstitialRetryAttempt));
    }

    /// <summary>
    /// Reloads without touching time or sound, because no handler of this placement changes them.
    /// </summary>
    private void OnRewardedInterstitialAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo) => LoadRewardedInterstitialAd();

    private void OnRewardedInterstitialAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedInterstitialAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedInterstitialAdDismissedEvent(string adUnitId, AdInfo adInfo) => LoadRewardedInterstitialAd();

    private void OnRewardedInterstitialAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) { }

    private void OnRewardedInterstitialAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) { }

    /// <summary>
    /// Schedules nothing: the delayed retry covers only the three placements that have a counter.
    /// </summary>
    private void OnBannerAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) { }

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnMRecAdLoadedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnMRecAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) { }

    private void OnMRecAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnMRecAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }
}
