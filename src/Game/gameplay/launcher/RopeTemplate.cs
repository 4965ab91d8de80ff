using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The rope the player places: stored inactive, tagged "Rope". Child 0 carries the elastic rope and
/// its <see cref="CursorController"/>; its children are the first pin (at the pressed point), the drag
/// pin, the aim marker midway between them and the aim line.
/// </summary>
public static class RopeTemplate
{
    public const string Name = "Rope";

    /// <summary>The first pin sits at the pressed point; the root is placed this far from it.</summary>
    public static readonly Vector3 FirstPinOffset = new(-(0.76f + 0.236f), 0.76f - 0.236f, 0f);

    /// <summary>
    /// The placed rope's tuning. Tuned with the autopilot: stiff enough that a stretch of six flings the box across a
    /// tier; drawn a little wider than the engine's default.
    /// </summary>
    public static readonly RopeSettings Settings = RopeSettings.Default with { ParticleCount = 28, Stiffness = 26f, Width = 0.07f };

    public static Template Create() => new(Name, Build, storedActive: false);

    private static void Build(GameObject root)
    {
        root.Tag = GameTags.Rope;
        var ropeObject = Shapes.Node(root.Transform, "RopeObject", Vector3.Zero);
        var first = Pin(ropeObject.Transform, "Pin1", FirstPinOffset);
        first.Tag = GameTags.Pin1;
        first.AddComponent<Dragable>();
        var drag = Pin(ropeObject.Transform, "Pin2", FirstPinOffset);
        drag.AddComponent<Dragable1>();
        drag.GetComponent<CapsuleCollider>()!.Enabled = false;
        var marker = Shapes.Node(ropeObject.Transform, "AimMarker", FirstPinOffset);
        var center = marker.AddComponent<RopeCenter>();
        center.Pin1 = first;
        center.Pin2 = drag;
        var line = Shapes.Node(ropeObject.Transform, "AimLine", Vector3.Zero);
        var renderer = line.AddComponent<LineRenderer>();
        renderer.PositionCount = 2;
        renderer.Width = 0.08f;
        renderer.Color = new Color(1f, 0.5f, 0.05f, 0.85f);
        renderer.Enabled = false;
        var holder = line.AddComponent<DragLine>();
        holder.lr = renderer;
        holder.DragMax = marker;
        line.AddComponent<AimLineView>();

        // The rope fills this line with its particles every frame.
        ropeObject.AddComponent<LineRenderer>().Color = new Color(0.16f, 0.14f, 0.3f);
        var rope = ropeObject.AddComponent<Rope>();
        rope.StartPin = first.Transform;
        rope.EndPin = drag.Transform;
        rope.Settings = Settings;
        rope.CollisionTag = GameTags.DeliveryBox;
        ropeObject.AddComponent<CursorController>();
    }

    private static GameObject Pin(Transform ropeObject, string name, Vector3 position)
    {
        var pin = Shapes.Sphere(ropeObject, name, 0.22f, position, new Color(0.95f, 0.3f, 0.2f));
        var collider = pin.AddComponent<CapsuleCollider>();
        collider.Radius = 0.35f;
        collider.Height = 0.7f;
        collider.IsTrigger = true;
        return pin;
    }
}
