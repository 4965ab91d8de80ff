namespace Engine;

/// <summary>Lighting shared by the whole scene.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.38f, 0.42f, 0.5f);

    static RenderSettings() => StaticState.Register(() => AmbientColor = DefaultAmbient);

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;
}
