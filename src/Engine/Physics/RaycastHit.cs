using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin along its (normalised) direction.</summary>
    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    /// <summary>The body the collider belongs to, or null for a collider without one.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The body's transform when there is a body, otherwise the collider's.</summary>
    public Transform Transform { get; internal set; }
}
