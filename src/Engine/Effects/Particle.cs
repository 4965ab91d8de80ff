using System.Numerics;

namespace Engine;

/// <summary>One live particle as the renderer sees it.</summary>
public struct Particle
{
    /// <summary>World position (kept current for systems that simulate in local space too).</summary>
    public Vector3 Position;

    /// <summary>Velocity in the system's simulation space, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Colour now: the start colour tinted by the colour over lifetime.</summary>
    public Color Color;

    /// <summary>Size now: the start size times the size over lifetime.</summary>
    public float Size;

    /// <summary>Spin about the view axis in degrees.</summary>
    public float Rotation;

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime;

    internal Vector3 SimulatedPosition;
    internal Color StartColor;
    internal float StartSize;
    internal float AngularVelocity;

    /// <summary>0 at emission, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
