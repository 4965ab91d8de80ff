using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

public static partial class Utils
{
    /// <summary>The canvas-plane position (z 0) under a world point seen by the main camera.</summary>
    public static Vector3 WorldToUISpace(Canvas canvas, Vector3 worldPosition)
    {
        var screen = Camera.Main!.WorldToScreenPoint(worldPosition);
        return ScreenToUISpace(canvas, new Vector2(screen.X, screen.Y));
    }

    /// <summary>The canvas-plane position (z 0) under a screen point (pixels, top-left origin).</summary>
    public static Vector3 ScreenToUISpace(Canvas canvas, Vector2 screenPosition)
    {
        var local = canvas.WindowToCanvas(screenPosition);
        return new Vector3(local.X, local.Y, 0f);
    }
}
