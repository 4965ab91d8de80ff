namespace Engine;

/// <summary>The optical settings a virtual camera hands to the main camera.</summary>
public record struct LensSettings(float FieldOfView, float OrthographicSize)
{
    public static LensSettings Default => new(60f, 5f);

    public static LensSettings Lerp(LensSettings from, LensSettings to, float t) => new(
        MathUtil.LerpUnclamped(from.FieldOfView, to.FieldOfView, t),
        MathUtil.LerpUnclamped(from.OrthographicSize, to.OrthographicSize, t));
}
