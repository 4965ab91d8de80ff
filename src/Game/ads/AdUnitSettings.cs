using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The game's SDK key and ad-unit ids. A real unit id has 16 hexadecimal digits; the two placements
/// the game never shows keep their placeholders.
/// </summary>
public class AdUnitSettings : SingletonScriptableObject<AdUnitSettings>
{
    public string SdkKey = string.Empty;
    public string InterstitialAdUnitId = string.Empty;
    public string RewardedAdUnitId = string.Empty;
    public string RewardedInterstitialAdUnitId = string.Empty;
    public string BannerAdUnitId = string.Empty;
    public string MRecAdUnitId = string.Empty;
    public string AppOpenAdUnitId = string.Empty;

    /// <summary>The lucky wheel's own key and rewarded unit, which its controller loads when it starts.</summary>
    public string WheelSdkKey = string.Empty;
    public string WheelRewardedAdUnitId = string.Empty;
}
