using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The grab of a pointer on a scene object: where it was on screen and its offset from the pointer.</summary>
internal static class PointerDrag
{
    public static (Vector3 ScreenPoint, Vector3 Offset) Grab(Transform target)
    {
        var camera = Camera.Main;
        if (camera is null) return (Vector3.Zero, Vector3.Zero);
        var screen = camera.WorldToScreenPoint(target.Position);
        return (screen, target.Position - camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, screen.Z)));
    }

    public static Vector3 Follow(Vector3 screenPoint, Vector3 offset)
    {
        var camera = Camera.Main;
        return camera is null ? offset : camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, screenPoint.Z)) + offset;
    }
}
