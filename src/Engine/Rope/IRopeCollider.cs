using System.Numerics;

namespace Engine;

/// <summary>A capsule the rope collides with, and the body behind it that the rope's contacts push.</summary>
internal interface IRopeCollider
{
    GameObject GameObject { get; }

    bool CollidesWithRope { get; }

    /// <summary>The capsule's axis end points in world space and its radius.</summary>
    void GetCapsule(out Vector3 pointA, out Vector3 pointB, out float radius);

    /// <summary>0 while the body cannot be pushed (kinematic or absent).</summary>
    float InverseMass { get; }

    Vector3 Velocity { get; }

    void ApplyImpulse(Vector3 impulse, Vector3 point);
}
