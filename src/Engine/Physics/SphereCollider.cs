using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis of the object's scale sets its size.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    internal override Vector3 ShapeSize(Vector3 scale) =>
        new(MathF.Max(MathF.Abs(Radius) * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)), 1e-4f), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 size) => new SphereShape(size.X);

    internal override RigidBodyShape Resize(RigidBodyShape shape, Vector3 size)
    {
        ((SphereShape)shape).Radius = size.X;
        return shape;
    }
}
