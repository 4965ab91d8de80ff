using System.Numerics;

namespace RopeDelivery;

/// <summary>
/// Where the rope may go around the held box. The press that places the rope is clamped to a band
/// beside the box; the drag pin is clamped every frame to a slightly tighter band.
/// </summary>
public static class PinClamp
{
    public const float PlacementHalfWidth = 1.8f;
    public const float PlacementAbove = 1f;
    public const float PlacementBelow = 0.6f;
    public const float DragHalfWidth = 1.58f;
    public const float DragAbove = 1.1f;
    public const float DragBelow = 0.8f;

    /// <summary>The rope root's position for a press that hit <paramref name="hit"/>, with the box at height <paramref name="boxY"/>.</summary>
    public static Vector3 RopeRoot(Vector3 hit, float boxY)
    {
        var x = Math.Clamp(hit.X, -PlacementHalfWidth, PlacementHalfWidth);
        var y = hit.Y;
        if (y > boxY + PlacementAbove) y = boxY + PlacementAbove;
        if (y < boxY - PlacementBelow) y = boxY - PlacementBelow;
        return new Vector3(x + 0.76f + 0.236f, y - 0.76f + 0.236f, 0f);
    }

    /// <summary>Where the drag pin follows an (unclamped) pointer hit.</summary>
    public static Vector3 DragTarget(Vector3 hit) => new(hit.X + 0.2f, hit.Y - 0.03f, 0f);

    /// <summary>The drag pin's position held inside its band; z is kept.</summary>
    public static Vector3 DragPin(Vector3 position, float boxY)
    {
        var x = position.X;
        if (x > DragHalfWidth) x = DragHalfWidth;
        if (x < -DragHalfWidth) x = -DragHalfWidth;
        var y = position.Y;
        if (y > boxY + DragAbove) y = boxY + DragAbove;
        if (y < boxY - DragBelow) y = boxY - DragBelow;
        return new Vector3(x, y, position.Z);
    }
}
