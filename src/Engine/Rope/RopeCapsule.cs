using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>What the rope needs of a capsule collider: its world segment and radius, and the body behind it.</summary>
internal static class RopeCapsule
{
    public static bool CollidesWithRope(CapsuleCollider collider) =>
        !collider.IsDestroyed && collider.IsActiveAndEnabled && !collider.IsTrigger;

    public static RopeObstacle Describe(CapsuleCollider collider)
    {
        // A collider out of the world has no shape: its size is worked out as its shape would be made, without making
        // one (a shape made here would take an id of the physics library and shift the ids of what the level makes next).
        var (radius, length) = collider.Shape is CapsuleShape shape ? (shape.Radius, shape.Length) : Size(collider);
        var centre = collider.WorldCenter;
        // The shape's length runs along its own y axis, between the centres of the two caps.
        var half = Vector3.Transform(new Vector3(0f, length / 2f, 0f), collider.WorldShapeRotation);
        var body = collider.AttachedRigidbody;
        var inverseMass = body is { IsSimulated: true, Mass: > 0f } ? 1f / body.Mass : 0f;
        return new RopeObstacle
        {
            PointA = centre - half,
            PointB = centre + half,
            Radius = radius,
            InverseMass = inverseMass,
            Velocity = inverseMass > 0f ? body!.Velocity : Vector3.Zero,
        };
    }

    private static (float Radius, float Length) Size(CapsuleCollider collider)
    {
        var size = collider.ShapeSize(collider.Transform.LossyScale);
        return (size.X, size.Y);
    }

    /// <summary>Hands the rope's push to the capsule's body, at the mean contact point.</summary>
    public static void ApplyImpulse(CapsuleCollider collider, in RopeObstacle obstacle)
    {
        if (obstacle.ContactCount == 0 || collider.AttachedRigidbody is not { IsSimulated: true } body) return;
        body.AddForceAtPosition(obstacle.Impulse, obstacle.ImpulsePoint / obstacle.ContactCount, ForceMode.Impulse);
    }
}
