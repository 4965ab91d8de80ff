namespace Engine.Ads;

/// <summary>What a notification tells about the advert it concerns.</summary>
/// <param name="AdUnitIdentifier">The unit the advert was loaded for.</param>
/// <param name="NetworkName">The network that filled the unit; "House" for the game's own adverts.</param>
/// <param name="Revenue">What the impression earned, in US dollars; house adverts earn nothing.</param>
/// <param name="CreativeIdentifier">Which creative was served; empty before one was chosen.</param>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, double Revenue, string CreativeIdentifier);

/// <summary>Why a load or a display failed.</summary>
public enum AdErrorCode
{
    NoFill = 204,
    NoNetwork = -1009,
    SdkNotInitialized = -5601,
    InvalidAdUnitId = -5603,
    AdNotReady = -24,
    AdAlreadyShowing = -23,
    DisplayFailed = -5602,
}

public sealed record AdErrorInfo(string AdUnitIdentifier, AdErrorCode Code, string Message);

/// <summary>What a rewarded advert grants; the game decides what it is worth.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the layer reports once it is initialised.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, AdSettings Settings);
