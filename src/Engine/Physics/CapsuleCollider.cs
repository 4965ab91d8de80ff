using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is its whole length including both
/// caps, along the local axis chosen by <see cref="Direction"/> (0 x, 1 y, 2 z). The scale along that
/// axis stretches the length; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public float Radius
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 0.5f;

    public float Height
    {
        get;
        set { field = value; ShapeChanged(); }
    } = 2f;

    /// <summary>0: along x, 1: along y, 2: along z.</summary>
    public int Direction
    {
        get;
        set
        {
            field = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The direction is 0 (x), 1 (y) or 2 (z).");
            ShapeChanged();
        }
    } = 1;

    internal override Quaternion ShapeAxis => Direction switch
    {
        0 => AlongX,
        2 => AlongZ,
        _ => Quaternion.Identity,
    };

    /// <summary>The radius and the length between the caps' centres.</summary>
    internal override Vector3 ShapeSize(Vector3 scale)
    {
        var (along, across) = Direction switch
        {
            0 => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            2 => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        var radius = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        var length = MathF.Max(MathF.Abs(Height) * along - 2f * radius, 0f);
        return new Vector3(radius, length, 0f);
    }

    internal override RigidBodyShape CreateShape(Vector3 size) => new CapsuleShape(size.X, size.Y);

    internal override RigidBodyShape Resize(RigidBodyShape shape, Vector3 size)
    {
        var capsule = (CapsuleShape)shape;
        capsule.Radius = size.X;
        capsule.Length = size.Y;
        return shape;
    }
}
