using Engine;

namespace RopeDelivery;

/// <summary>
/// The "Smooth edges" setting: the player's choice, kept in the preferences, or none while they have not made one, in
/// which case the window smooths edges where its renderer does it cheaply (a GPU) and not where it would cost about
/// twice the frame (a software renderer). A choice of on in a window made without smoothing shows from the next launch.
/// </summary>
public static class SmoothEdges
{
    public const string PreferenceKey = "SmoothEdges";

    /// <summary>The choice kept in <paramref name="store"/>; null while there is none.</summary>
    public static bool? Kept(PreferencesStore store) => store.HasKey(PreferenceKey) ? store.GetInt(PreferenceKey) != 0 : null;

    /// <summary>Whether edges are smoothed now.</summary>
    public static bool IsOn => RenderSettings.SmoothEdgesOn;

    /// <summary>True when edges are chosen smooth but this run's window cannot show it before the next launch.</summary>
    public static bool WaitsForNextLaunch => IsOn && !RenderSettings.SmoothEdgesAvailable;

    /// <summary>Keeps <paramref name="on"/> as the choice and applies it from the next frame.</summary>
    public static void Choose(bool on)
    {
        Preferences.SetInt(PreferenceKey, on ? 1 : 0);
        RenderSettings.SmoothEdges = on;
    }
}
