namespace Engine;

/// <summary>Lighting shared by the whole scene, and how its edges are drawn.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.38f, 0.42f, 0.5f);

    // A new world starts with no window's word on edges: none smoothed, none chosen.
    static RenderSettings() => StaticState.Register(() =>
    {
        AmbientColor = DefaultAmbient;
        SmoothEdges = null;
        SmoothEdgesByDefault = false;
        SmoothEdgesAvailable = false;
    });

    /// <summary>Edges smoothed (multisampled) or not, as the player chose; null leaves it to <see cref="SmoothEdgesByDefault"/>.</summary>
    public static bool? SmoothEdges { get; set; }

    /// <summary>Set by the window: whether edges are smoothed when nobody chose, by what its renderer pays for it.</summary>
    public static bool SmoothEdgesByDefault { get; set; }

    /// <summary>Set by the window: whether smoothing can show in this run (its buffer was made for it); if not, from the next.</summary>
    public static bool SmoothEdgesAvailable { get; set; }

    /// <summary>Whether edges are to be smoothed now.</summary>
    public static bool SmoothEdgesOn => SmoothEdges ?? SmoothEdgesByDefault;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;
}
