using System.Globalization;

namespace Engine.Ads;

/// <summary>
/// How the house network behaves: how often a load is filled, how long a load takes, whether showing
/// fails, how long an advert holds the screen before it can be closed, and how long a rewarded advert
/// runs before it pays. Durations are seconds of real time: adverts keep running while the game's time
/// is frozen. <see cref="FromEnvironment"/> lets an operator try the no-fill and retry paths, through the
/// program's own variables: its prefix followed by one of the setting names here ("GAME_AD_FILL_RATE" for "GAME_").
/// </summary>
public sealed record AdSettings
{
    public const string FillRateSetting = "AD_FILL_RATE";
    public const string LoadLatencySetting = "AD_LOAD_LATENCY";
    public const string FailDisplaySetting = "AD_FAIL_DISPLAY";
    public const string CloseDelaySetting = "AD_CLOSE_DELAY";
    public const string RewardedSecondsSetting = "AD_REWARDED_SECONDS";

    /// <summary>Share of loads that are filled, 0 (never) to 1 (always).</summary>
    public double FillRate
    {
        get => field;
        init => field = double.IsFinite(value) && value is >= 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(FillRate), "The fill rate lies between 0 and 1.");
    } = 1;

    /// <summary>Seconds from a load request to its result.</summary>
    public float LoadLatency
    {
        get => field;
        init => field = NotNegative(value, nameof(LoadLatency));
    } = 0.5f;

    /// <summary>When set every show of a loaded full-screen advert fails to display.</summary>
    public bool FailDisplay { get; init; }

    /// <summary>Seconds a full-screen advert is up before its close control appears.</summary>
    public float CloseDelay
    {
        get => field;
        init => field = NotNegative(value, nameof(CloseDelay));
    } = 3f;

    /// <summary>Seconds a rewarded advert runs before the reward is granted.</summary>
    public float RewardedSeconds
    {
        get => field;
        init => field = NotNegative(value, nameof(RewardedSeconds));
    } = 8f;

    /// <summary>Seconds a banner or MREC waits before loading a new creative, after a fill or a failure alike.</summary>
    public float ViewRefreshSeconds
    {
        get => field;
        init => field = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(ViewRefreshSeconds), "The refresh interval must be longer than zero.");
    } = 30f;

    /// <summary>Seed of the fill draws, so a run can be repeated.</summary>
    public int Seed { get; init; } = 7;

    /// <summary>
    /// The defaults with whatever the environment sets in <paramref name="identity"/>'s variables; a value that
    /// cannot be read is reported through <paramref name="warn"/> and the default is kept.
    /// </summary>
    public static AdSettings FromEnvironment(ApplicationIdentity identity, Func<string, string?>? read = null, Action<string>? warn = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        warn ??= Log.Warning;
        var settings = new AdSettings();
        settings = Apply(settings, read, warn, identity.Variable(FillRateSetting), (s, text) => s with { FillRate = double.Parse(text, CultureInfo.InvariantCulture) });
        settings = Apply(settings, read, warn, identity.Variable(LoadLatencySetting), (s, text) => s with { LoadLatency = ParseSeconds(text) });
        settings = Apply(settings, read, warn, identity.Variable(FailDisplaySetting), (s, text) => s with { FailDisplay = ParseFlag(text) });
        settings = Apply(settings, read, warn, identity.Variable(CloseDelaySetting), (s, text) => s with { CloseDelay = ParseSeconds(text) });
        return Apply(settings, read, warn, identity.Variable(RewardedSecondsSetting), (s, text) => s with { RewardedSeconds = ParseSeconds(text) });
    }

    private static AdSettings Apply(AdSettings current, Func<string, string?> read, Action<string> warn, string variable,
        Func<AdSettings, string, AdSettings> change)
    {
        var text = read(variable);
        if (string.IsNullOrWhiteSpace(text)) return current;
        try
        {
            return change(current, text.Trim());
        }
        catch (Exception exception) when (exception is FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            warn($"{variable}=\"{text}\" is not usable ({exception.Message}); the default is kept.");
            return current;
        }
    }

    private static float ParseSeconds(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool ParseFlag(string text) => text.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new FormatException("expected 1/0, true/false, yes/no or on/off"),
    };

    private static float NotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, "The duration must be zero or more seconds.");
}
