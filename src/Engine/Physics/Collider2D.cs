using System.Numerics;

namespace Engine;

/// <summary>
/// A flat collider for user-interface space (a wheel's pins and pointer under a canvas). It lies in
/// the x–y plane at its object's world position (a canvas element's pivot in canvas units), scaled by
/// the object's x and y scale. Overlaps in which at least one side is a trigger are reported once per
/// frame by <see cref="Overlap2DSystem"/> as OnTriggerEnter2D and OnTriggerExit2D on both objects.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset of the shape from the object's position, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    internal bool Registered { get; set; }

    /// <summary>The shape's centre in world x–y.</summary>
    internal Vector2 WorldCenter
    {
        get
        {
            var point = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(point.X, point.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            var scale = Transform.LossyScale;
            return new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    protected override void OnEnable() => World.Current.GetSystem<Overlap2DSystem>().Add(this);

    protected override void OnDisable() => World.Current.FindSystem<Overlap2DSystem>()?.Remove(this);
}

/// <summary>A circle of <see cref="Radius"/>; the larger of the x and y scales sizes it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var scale = WorldScale;
            return MathF.Abs(Radius) * MathF.Max(scale.X, scale.Y);
        }
    }
}

/// <summary>A rectangle of <see cref="Size"/>, turned with its object about z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal Vector2 WorldHalfSize => Vector2.Abs(Size) * WorldScale * 0.5f;

    /// <summary>The box's x axis in world x–y (its turn about z).</summary>
    internal Vector2 WorldAxisX
    {
        get
        {
            var right = Transform.Right;
            var flat = new Vector2(right.X, right.Y);
            return flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) : Vector2.UnitX;
        }
    }
}
