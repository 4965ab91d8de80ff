using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Draws the aim line from the box where the launch will send it. The band between the two pins is
/// a sling: the held box bends it into a V, and the contracting band pushes the box out square to
/// the line between the pins, on the side of it where the box is.
/// </summary>
public class AimLineView : Behaviour
{
    private const float Reach = 2.2f;

    protected override void LateUpdate()
    {
        var holder = GetComponent<DragLine>();
        var box = Singleton<GameManager>.Instance!.CurrentDeliveryBox;
        if (holder?.lr is not { Enabled: true } line || holder.DragMax?.GetComponent<RopeCenter>() is not { Pin1: { } first, Pin2: { } drag } || box is null) return;
        var from = box.Transform.Position;
        line.SetPosition(0, from);
        line.SetPosition(1, from + Direction(first.Transform.Position, drag.Transform.Position, from) * Reach);
    }

    /// <summary>Where a launch sends a box held at <paramref name="box"/> between pins at <paramref name="first"/> and <paramref name="drag"/> (the play plane only).</summary>
    public static Vector3 Direction(Vector3 first, Vector3 drag, Vector3 box)
    {
        var along = new Vector2(drag.X - first.X, drag.Y - first.Y);
        // Both pins in one place (the first frame of a press): no band yet, and a box let go drops.
        if (along.LengthSquared() < 1e-6f) return -Vector3.UnitY;
        along = Vector2.Normalize(along);
        var normal = new Vector2(-along.Y, along.X);
        if (Vector2.Dot(new Vector2(box.X - first.X, box.Y - first.Y), normal) < 0f) normal = -normal;
        return new Vector3(normal, 0f);
    }
}
