using System.Numerics;

namespace Engine;

/// <summary>How a canvas scales with the window; see <see cref="CanvasViewport.Fit"/>.</summary>
public sealed class CanvasScaler
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the window's width, 1 its height; used when <see cref="Letterbox"/> is off.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Keep the reference aspect and leave empty bars beside the canvas.</summary>
    public bool Letterbox { get; set; } = true;

    /// <summary>
    /// Fill the whole window at the scale that keeps all of the reference area visible: the canvas grows
    /// in the window's longer direction, so elements anchored to an edge stay at the window's edge.
    /// Takes the place of <see cref="Letterbox"/> and <see cref="MatchWidthOrHeight"/>.
    /// </summary>
    public bool Expand { get; set; }

    /// <summary>
    /// With <see cref="Expand"/>: the fewest window pixels a canvas unit covers, so text stays readable in a small or
    /// oddly shaped window; there the canvas is smaller than the reference area in one direction or both, and its
    /// contents must fit themselves to it. 0 for none.
    /// </summary>
    public float MinScale { get; set; }

    public CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        if (!Expand) return CanvasViewport.Fit(ReferenceResolution, MatchWidthOrHeight, Letterbox, windowWidth, windowHeight);
        var narrower = windowWidth / ReferenceResolution.X <= windowHeight / ReferenceResolution.Y;
        var fitted = CanvasViewport.Fit(ReferenceResolution, narrower ? 0f : 1f, letterbox: false, windowWidth, windowHeight);
        if (fitted.Scale >= MinScale) return fitted;
        var size = fitted.CanvasSize * (fitted.Scale / MinScale);
        return new CanvasViewport(size, MinScale, System.Numerics.Vector2.Zero);
    }
}
