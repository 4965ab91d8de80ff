using System.Numerics;

namespace Engine;

public enum ParticleShapeKind { Sphere, Cone, Box }

/// <summary>
/// Where particles are born and which way they set off, in the object's local space. A sphere emits from
/// inside <see cref="Radius"/> outwards; a cone emits from a disc of <see cref="Radius"/> along the object's
/// up axis (+Y), spread by up to <see cref="Angle"/> degrees; a box emits from inside <see cref="BoxSize"/>
/// along +Y.
/// </summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Half-angle of the cone in degrees, 0..90.</summary>
    public float Angle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Kind)
        {
            case ParticleShapeKind.Sphere:
            {
                direction = RandomUnitVector(ref random);
                position = direction * Radius * MathF.Cbrt(random.NextFloat());
                return;
            }
            case ParticleShapeKind.Box:
            {
                position = new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * (BoxSize * 0.5f);
                direction = Vector3.UnitY;
                return;
            }
            default:
            {
                var around = random.NextFloat() * MathF.Tau;
                var reach = MathF.Sqrt(random.NextFloat());
                var radial = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
                position = radial * Radius * reach;
                // Particles from the rim lean out by the full angle, those from the centre go straight up.
                var tilt = Math.Clamp(Angle, 0f, 90f) * (MathF.PI / 180f) * (Radius > 0f ? reach : random.NextFloat());
                direction = Vector3.UnitY * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                return;
            }
        }
    }

    private static Vector3 RandomUnitVector(ref ParticleRandom random)
    {
        var z = random.NextSigned();
        var around = random.NextFloat() * MathF.Tau;
        var ring = MathF.Sqrt(1f - z * z);
        return new Vector3(ring * MathF.Cos(around), ring * MathF.Sin(around), z);
    }
}
