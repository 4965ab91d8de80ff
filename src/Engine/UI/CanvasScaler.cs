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

    public CanvasViewport Fit(int windowWidth, int windowHeight) =>
        CanvasViewport.Fit(ReferenceResolution, MatchWidthOrHeight, Letterbox, windowWidth, windowHeight);
}
