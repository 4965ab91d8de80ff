using System.Numerics;

namespace Engine;

/// <summary>
/// A rope's tuning, kept in one place: the <see cref="Rope"/> holds one and hands it to its solver every step, so a
/// game changes a value here (with a <c>with</c> copy of <see cref="Default"/>) and nowhere else.
/// </summary>
public sealed record RopeSettings
{
    /// <summary>The tuning a rope starts with.</summary>
    public static readonly RopeSettings Default = new();

    /// <summary>Particles in the chain, both pinned ends included.</summary>
    public int ParticleCount
    {
        get;
        init => field = value >= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A rope needs at least two particles.");
    } = 32;

    /// <summary>Substeps per physics step, one constraint pass each.</summary>
    public int Substeps { get; init; } = 16;

    /// <summary>Tension per unit of strain above 1, in newtons.</summary>
    public float Stiffness { get; init; } = 300f;

    public float ParticleMass { get; init; } = 0.01f;

    /// <summary>Fraction of particle speed lost per second, as an exponential rate.</summary>
    public float Damping { get; init; } = 2f;

    public Vector3 Gravity { get; init; } = new(0f, -9.81f, 0f);

    /// <summary>The particles' collision radius.</summary>
    public float Thickness { get; init; } = 0.04f;

    /// <summary>The rest length never goes below this, so the strain stays defined.</summary>
    public float MinRestLength
    {
        get;
        init => field = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The shortest rest length must be a finite length above zero.");
    } = 0.05f;

    /// <summary>Drawn width at rest; the rope is drawn thicker as it stretches.</summary>
    public float Width { get; init; } = 0.06f;

    /// <summary>Width added per unit of strain above 1.</summary>
    public float WidthPerStrain { get; init; } = 0.015f;
}
