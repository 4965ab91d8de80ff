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

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var size = Vector3.Abs(Size * scale);
        return new BoxShape(MathF.Max(size.X, 1e-4f), MathF.Max(size.Y, 1e-4f), MathF.Max(size.Z, 1e-4f));
    }
}
