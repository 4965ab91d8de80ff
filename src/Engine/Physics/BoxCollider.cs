/*
 * Supplies the box-specific steps of Collider: ShapeSize turns Size and scale into edge lengths,
 * which CreateShape or Resize then gives to a Jitter box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/> in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size
    {
        get;
        set { field = value; ShapeChanged(); }
    } = Vector3.One;

    /// <summary>
    /// Negative scales count as positive, and the floor keeps a zero edge from reaching the shape.
    /// </summary>
    internal override Vector3 ShapeSize(Vector3 scale) => Vector3.Max(Vector3.Abs(Size * scale), new Vector3(1e-4f));

    internal override RigidBodyShape CreateShape(Vector3 size) => new BoxShape(size.X, size.Y, size.Z);

    internal override RigidBodyShape Resize(RigidBodyShape shape, Vector3 size)
    {
        ((BoxShape)shape).Size = size;
        return shape;
    }
}
