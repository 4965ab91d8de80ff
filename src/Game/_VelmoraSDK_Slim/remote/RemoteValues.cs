using System.Globalization;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// The values of the remote configuration, by name, as the last fetch brought them (text, as such services hand them
/// over). Each setting the game reads has its default here, which holds until a fetch brings a usable value.
/// </summary>
public static class RemoteValues
{
    /// <summary>The shortest time between two interstitials, in seconds of play.</summary>
    public const string InterstitialMinIntervalKey = "interstitial_min_interval_seconds";
    public const float DefaultInterstitialMinInterval = 90f;

    private static readonly Dictionary<string, string> s_values = new(StringComparer.Ordinal);

    static RemoteValues() => StaticState.Register(s_values.Clear);

    /// <summary>The shortest time between two interstitials: the fetched value when it is a number of seconds of 0 or more.</summary>
    public static float InterstitialMinInterval => Seconds(InterstitialMinIntervalKey, DefaultInterstitialMinInterval);

    /// <summary>Takes a fetch's values; a name it brings replaces the one kept, the others stay.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (name, value) in values) s_values[name] = value;
    }

    private static float Seconds(string key, float fallback) =>
        s_values.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            && float.IsFinite(seconds) && seconds >= 0f
            ? seconds
            : fallback;
}
