using System.Numerics;

namespace Engine;

/// <summary>
/// Where a canvas sits in a window: the canvas size in canvas units, how many window pixels one
/// canvas unit covers, and the window pixel of the canvas's top-left corner. Canvas units have the
/// origin at the canvas centre with y up; window pixels have the origin at the top-left with y down.
/// </summary>
public readonly record struct CanvasViewport(Vector2 CanvasSize, float Scale, Vector2 Offset)
{
    /// <summary>
    /// Fits a canvas designed for <paramref name="reference"/> into a window. Letterboxed, the canvas
    /// keeps the reference size and aspect, as large as fits and centred, and the bars beside it belong
    /// to no canvas. Otherwise the canvas fills the window and the scale follows the window's width
    /// (<paramref name="matchWidthOrHeight"/> 0), its height (1), or a blend in between (geometric mean
    /// of the two scales at 0.5); the other dimension of the canvas grows or shrinks to fill.
    /// </summary>
    public static CanvasViewport Fit(Vector2 reference, float matchWidthOrHeight, bool letterbox, int windowWidth, int windowHeight)
    {
        float width = Math.Max(1, windowWidth), height = Math.Max(1, windowHeight);
        var byWidth = width / reference.X;
        var byHeight = height / reference.Y;
        if (letterbox)
        {
            var fitted = Math.Min(byWidth, byHeight);
            var offset = new Vector2((width - reference.X * fitted) * 0.5f, (height - reference.Y * fitted) * 0.5f);
            return new CanvasViewport(reference, fitted, offset);
        }
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var scale = MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), match));
        return new CanvasViewport(new Vector2(width / scale, height / scale), scale, Vector2.Zero);
    }

    /// <summary>The window pixels the canvas covers.</summary>
    public Rect WindowRect => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - Offset.X) / Scale - CanvasSize.X * 0.5f,
        CanvasSize.Y * 0.5f - (window.Y - Offset.Y) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        Offset.X + (canvas.X + CanvasSize.X * 0.5f) * Scale,
        Offset.Y + (CanvasSize.Y * 0.5f - canvas.Y) * Scale);

    /// <summary>True when the window point falls on the canvas rather than on a letterbox bar.</summary>
    public bool ContainsWindowPoint(Vector2 window) => WindowRect.Contains(window);
}
