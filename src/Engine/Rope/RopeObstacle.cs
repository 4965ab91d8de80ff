using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule the rope collides with during one physics step, and what the rope did to it: the impulse
/// its contacts added up to. The capsule moves on with its velocity (and that impulse) while the rope
/// takes its substeps, so the rope sees the box move within the step.
/// </summary>
internal struct RopeObstacle
{
    public Vector3 PointA;
    public Vector3 PointB;
    public float Radius;

    /// <summary>0 for a body the rope cannot push (kinematic, or no body at all).</summary>
    public float InverseMass;

    public Vector3 Velocity;
    public Vector3 Impulse;
    public Vector3 ImpulsePoint;
    public int ContactCount;

    /// <summary>How far the capsule has moved since the start of the step.</summary>
    public Vector3 Displacement;
}
