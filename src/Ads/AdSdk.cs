namespace Engine.Ads;

/// <summary>
/// The game's ad layer: set the SDK key, initialise, then load, ask and show full-screen adverts by
/// unit id, and create, colour, show and hide banners and MRECs. Every notification arrives on the main
/// thread through <see cref="OnSdkInitializedEvent"/> and the per-format <see cref="AdCallbacks"/>.
/// The current world's <see cref="AdService"/> serves it all, so each world starts with a fresh layer.
/// </summary>
public static class AdSdk
{
    public static AdService Service => World.Current.GetSystem<AdService>();

    /// <summary>How the house network behaves (fill rate, latency, failures, delays).</summary>
    public static AdSettings Settings
    {
        get => Service.Settings;
        set => Service.Settings = value;
    }

    public static event Action<SdkConfiguration>? OnSdkInitializedEvent
    {
        add => Service.SdkInitialized += value;
        remove => Service.SdkInitialized -= value;
    }

    public static AdCallbacks Interstitial => Service.Callbacks(AdFormat.Interstitial);
    public static AdCallbacks Rewarded => Service.Callbacks(AdFormat.Rewarded);
    public static AdCallbacks RewardedInterstitial => Service.Callbacks(AdFormat.RewardedInterstitial);
    public static AdCallbacks AppOpen => Service.Callbacks(AdFormat.AppOpen);
    public static AdCallbacks Banner => Service.Callbacks(AdFormat.Banner);
    public static AdCallbacks MRec => Service.Callbacks(AdFormat.MRec);

    public static void SetSdkKey(string sdkKey) => Service.SetSdkKey(sdkKey);

    public static void InitializeSdk() => Service.Initialize();

    public static bool IsInitialized() => Service.IsInitialized;

    public static SdkConfiguration GetSdkConfiguration() => Service.Configuration;

    /// <summary>The full-screen advert on screen, if any.</summary>
    public static HouseAdOverlay? ShowingAd => Service.Showing;

    public static void LoadInterstitial(string adUnitIdentifier) => Service.Load(AdFormat.Interstitial, adUnitIdentifier);
    public static bool IsInterstitialReady(string adUnitIdentifier) => Service.IsReady(AdFormat.Interstitial, adUnitIdentifier);
    public static void ShowInterstitial(string adUnitIdentifier) => Service.Show(AdFormat.Interstitial, adUnitIdentifier);

    public static void LoadRewardedAd(string adUnitIdentifier) => Service.Load(AdFormat.Rewarded, adUnitIdentifier);
    public static bool IsRewardedAdReady(string adUnitIdentifier) => Service.IsReady(AdFormat.Rewarded, adUnitIdentifier);
    public static void ShowRewardedAd(string adUnitIdentifier) => Service.Show(AdFormat.Rewarded, adUnitIdentifier);

    public static void LoadRewardedInterstitialAd(string adUnitIdentifier) => Service.Load(AdFormat.RewardedInterstitial, adUnitIdentifier);
    public static bool IsRewardedInterstitialAdReady(string adUnitIdentifier) => Service.IsReady(AdFormat.RewardedInterstitial, adUnitIdentifier);
    public static void ShowRewardedInterstitialAd(string adUnitIdentifier) => Service.Show(AdFormat.RewardedInterstitial, adUnitIdentifier);

    public static void LoadAppOpenAd(string adUnitIdentifier) => Service.Load(AdFormat.AppOpen, adUnitIdentifier);
    public static bool IsAppOpenAdReady(string adUnitIdentifier) => Service.IsReady(AdFormat.AppOpen, adUnitIdentifier);
    public static void ShowAppOpenAd(string adUnitIdentifier) => Service.Show(AdFormat.AppOpen, adUnitIdentifier);

    /// <summary>Creates the banner (hidden) and starts loading it.</summary>
    public static void CreateBanner(string adUnitIdentifier, AdViewPosition position) => Service.CreateView(AdFormat.Banner, adUnitIdentifier, position);
    public static void SetBannerBackgroundColor(string adUnitIdentifier, Color color) => Service.SetViewBackground(AdFormat.Banner, adUnitIdentifier, color);
    public static void ShowBanner(string adUnitIdentifier) => Service.SetViewVisible(AdFormat.Banner, adUnitIdentifier, true);
    public static void HideBanner(string adUnitIdentifier) => Service.SetViewVisible(AdFormat.Banner, adUnitIdentifier, false);

    /// <summary>Creates the MREC (hidden) and starts loading it.</summary>
    public static void CreateMRec(string adUnitIdentifier, AdViewPosition position) => Service.CreateView(AdFormat.MRec, adUnitIdentifier, position);
    public static void ShowMRec(string adUnitIdentifier) => Service.SetViewVisible(AdFormat.MRec, adUnitIdentifier, true);
    public static void HideMRec(string adUnitIdentifier) => Service.SetViewVisible(AdFormat.MRec, adUnitIdentifier, false);
}
