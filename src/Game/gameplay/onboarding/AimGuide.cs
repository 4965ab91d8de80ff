using Engine;

namespace RopeDelivery;

/// <summary>When the aim line shows while the pin is dragged: the player's choice in the settings.</summary>
public enum AimGuideMode
{
    /// <summary>On every throw of the first levels; after them as with <see cref="Off"/>.</summary>
    FirstLevels,

    /// <summary>On every throw.</summary>
    Always,

    /// <summary>Only until the first launch of a run.</summary>
    Off,
}

/// <summary>
/// The aim guide: the player's choice, kept in the preferences, and whether the line shows for a throw. Only the line's
/// visibility follows it; nothing of the throw itself does.
/// </summary>
public static class AimGuide
{
    public const string PreferenceKey = "AimGuide";

    /// <summary>Levels (from the first) on which the first-levels choice shows the line on every throw.</summary>
    public const int FirstLevelCount = 3;

    /// <summary>The choices in the order the settings row shows them, with their labels.</summary>
    public static readonly (AimGuideMode Mode, string Label)[] Choices =
    [
        (AimGuideMode.FirstLevels, "First levels"),
        (AimGuideMode.Always, "Always"),
        (AimGuideMode.Off, "Off"),
    ];

    /// <summary>The kept choice; a stored value that names no choice counts as the default.</summary>
    public static AimGuideMode Mode
    {
        // A range check rather than Enum.IsDefined, which builds its table of names on a first call in the middle of play.
        get => Preferences.GetInt(PreferenceKey, (int)AimGuideMode.FirstLevels) is var stored && stored is >= (int)AimGuideMode.FirstLevels and <= (int)AimGuideMode.Off
            ? (AimGuideMode)stored
            : AimGuideMode.FirstLevels;
        set => Preferences.SetInt(PreferenceKey, (int)value);
    }

    /// <summary>
    /// Whether the line shows on a throw of <paramref name="level"/> (0 for the first) with <paramref name="mode"/>;
    /// <paramref name="beforeFirstLaunch"/> is true until the run's first launch.
    /// </summary>
    public static bool ShowsLine(AimGuideMode mode, int level, bool beforeFirstLaunch) => mode switch
    {
        AimGuideMode.Always => true,
        AimGuideMode.FirstLevels => level < FirstLevelCount || beforeFirstLaunch,
        _ => beforeFirstLaunch,
    };
}
