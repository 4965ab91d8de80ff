namespace Engine;

/// <summary>What the preferences file holds: one map per value type, each key in exactly one map.</summary>
internal sealed class PreferencesFile
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public Dictionary<string, int> Ints { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; set; } = new(StringComparer.Ordinal);
}
