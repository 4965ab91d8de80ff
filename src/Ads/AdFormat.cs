namespace Engine.Ads;

/// <summary>The kinds of advert the layer serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
    Banner,
    MRec,
}

/// <summary>Where a banner or MREC sits in the window.</summary>
public enum AdViewPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}
