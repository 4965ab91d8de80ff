/*
 * Links Rigidbody components to Jitter2 bodies and moves poses between them and the transforms. A
 * non-null Rigidbody.Body marks a component as present in the world, and collider code looks for
 * that mark when it picks the body a shape joins. Around a step, PrepareBodies feeds velocities
 * and outside moves into the simulation and WriteBackBodies carries the results out. The synced
 * pose saved on each component is what tells an outside move from the simulation's own write.
 * Adding or removing a body takes its colliders out and registers them again, so that their
 * attachment is decided afresh.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Bodies in the world and their sync with the transforms: a body is made when its component is enabled and takes
/// the colliders already registered below it; before each step kinematic bodies get the velocity that carries them
/// to their transform's pose and moved dynamic bodies are placed anew, and after it dynamic bodies write their pose back.
/// </summary>
public sealed partial class PhysicsSystem
{
    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null || _shutDown) return;
        var transform = rigidbody.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rigidbody;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rigidbody.UseGravity;
        // Body has to be set before the Apply calls below, which dereference it, and before
        // colliders are added again, since FindBody skips a Rigidbody without one.
        rigidbody.Body = body;
        rigidbody.PlaneZ = transform.Position.Z;
        Remember(rigidbody);
        ApplyDamping(rigidbody);
        ApplyAllowedMotion(rigidbody);
        ApplyMass(rigidbody);
        // A kinematic body gets no stored velocity, because PrepareBodies derives its velocity
        // from the target pose before each step.
        if (!rigidbody.IsKinematic)
        {
            body.Velocity = rigidbody.Planar(rigidbody.StoredVelocity);
            body.AngularVelocity = rigidbody.StoredAngularVelocity;
        }
        body.SetActivationState(true);
        _bodies.Add(rigidbody);

        // Colliders already in the world on this object and below become part of the body.
        var colliders = rigidbody.GameObject.GetComponentsInChildren<Collider>();
        foreach (var collider in colliders)
        {
            // Unregistered colliders are skipped, as AddCollider would otherwise put them into the
            // world here.
            if (!collider.Registered) continue;
            RemoveCollider(collider);
            AddCollider(collider);
        }
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null || _shutDown) return;
        rigidbody.Velocity = body.Velocity;
        rigidbody.AngularVelocity = body.AngularVelocity;
        // Works on a copy because RemoveCollider edits rigidbody.Colliders. Triggers are never in
        // that list, so they are gathered from _triggers by their attached body, and removed only
        // after that loop ends, since removal changes _triggers too.
        var colliders = new List<Collider>(rigidbody.Colliders);
        foreach (var trigger in _triggers)
        {
            if (trigger.AttachedRigidbody == rigidbody) colliders.Add(trigger);
        }
        foreach (var collider in colliders) RemoveCollider(collider);
        _world.Remove(body);
        // Cleared before the colliders return, so FindBody passes over this component and they
        // join a body further up or become static.
        rigidbody.Body = null;
        _bodies.Remove(rigidbody);
        foreach (var collider in colliders)
        {
            if (collider.EnabledState && !collider.IsDestroyed) AddCollider(collider);
        }
    }

    /// <summary>Switches a body between kinematic and dynamic; it starts at rest either way.</summary>
    internal void RefreshBody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body is null) return;
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // Dropped so that a move requested before the switch is not carried out later.
        rigidbody.PendingMovePosition = null;
        rigidbody.PendingMoveRotation = null;
        ApplyMass(rigidbody);
        ApplyAllowedMotion(rigidbody);
        TeleportBody(rigidbody);
    }

    /// <summary>
    /// Puts the body at the transform's pose and leaves its velocity alone. The transform's Z
    /// becomes the new plane for KeepInPlane, and Body must not be null.
    /// </summary>
    internal void TeleportBody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var transform = rigidbody.Transform;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        rigidbody.PlaneZ = transform.Position.Z;
        Remember(rigidbody);
    }

    /// <summary>
    /// Shapes are attached and detached with Preserve, which leaves mass and inertia as they were,
    /// so this must run after each change to the body's shapes. Friction and bounciness come from
    /// the first collider alone.
    /// </summary>
    internal static void ApplyMass(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        body.SetMassInertia(rigidbody.Mass);
        if (rigidbody.Colliders.Count == 0) return;
        body.Friction = rigidbody.Colliders[0].Friction;
        body.Restitution = rigidbody.Colliders[0].Bounciness;
    }

    /// <summary>Drag per second as the per-step velocity loss the simulation applies.</summary>
    internal static void ApplyDamping(Rigidbody rigidbody)
    {
        // With a drag of 1 and a step of 0.02 the loss is 0.02 / 1.02, about 0.0196. For
        // non-negative drag the result stays below 1, so strong drag cannot reverse the velocity.
        // It depends on the step length at the time of the call.
        var step = Time.FixedDeltaTime;
        rigidbody.Body!.Damping = (rigidbody.Drag * step / (1f + rigidbody.Drag * step), rigidbody.AngularDrag * step / (1f + rigidbody.AngularDrag * step));
    }

    internal static void ApplyAllowedMotion(Rigidbody rigidbody)
    {
        var axes = MotionAxes.All;
        var frozen = rigidbody.Constraints;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0 || rigidbody.KeepInPlane) axes &= ~MotionAxes.LinearZ;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        rigidbody.Body!.AllowedMotion = axes;
    }

    private static void Remember(Rigidbody rigidbody)
    {
        rigidbody.SyncedPosition = rigidbody.Transform.Position;
        rigidbody.SyncedRotation = rigidbody.Transform.Rotation;
    }

    /// <summary>
    /// The absolute dot product treats q and -q as the same rotation. The rotation limit
    /// corresponds to a turn of roughly 0.05 degrees.
    /// </summary>
    private static bool Moved(Vector3 position, Quaternion rotation, Vector3 syncedPosition, Quaternion syncedRotation) =>
        Vector3.DistanceSquared(position, syncedPosition) > PoseTolerance * PoseTolerance ||
        MathF.Abs(Quaternion.Dot(rotation, syncedRotation)) < 1f - 1e-7f;

    private void PrepareBodies(float step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            if (rigidbody.IsKinematic)
            {
                // A pending move wins over the transform. A target 0.1 units away with a step of
                // 0.02 gives a velocity of 5 units per second.
                var targetPosition = rigidbody.PendingMovePosition ?? transform.Position;
                var targetRotation = rigidbody.PendingMoveRotation ?? transform.Rotation;
                body.Velocity = (targetPosition - (Vector3)body.Position) / step;
                body.AngularVelocity = TurnRate(body.Orientation, targetRotation, step);
            }
            else
            {
                // A transform that differs from the last synced pose was changed from outside, and
                // that change overrides the simulated pose.
                if (Moved(transform.Position, transform.Rotation, rigidbody.SyncedPosition, rigidbody.SyncedRotation)) TeleportBody(rigidbody);
                body.Velocity = Mask(rigidbody.Planar(body.Velocity), rigidbody.Constraints, RigidbodyConstraints.FreezePositionX);
                body.AngularVelocity = Mask(body.AngularVelocity, rigidbody.Constraints, RigidbodyConstraints.FreezeRotationX);
            }
            // Taken after masking, so it holds the velocity the body takes into the step.
            rigidbody.VelocityBeforeStep = body.Velocity;
        }
    }

    /// <summary>Zeroes the components whose freeze flags (x, then y, then z from <paramref name="xFlag"/>) are set.</summary>
    private static Vector3 Mask(Vector3 value, RigidbodyConstraints constraints, RigidbodyConstraints xFlag)
    {
        // Relies on the y and z flags being the next two bits above the x flag.
        var x = (int)xFlag;
        var flags = (int)constraints;
        if ((flags & x) != 0) value.X = 0f;
        if ((flags & (x << 1)) != 0) value.Y = 0f;
        if ((flags & (x << 2)) != 0) value.Z = 0f;
        return value;
    }

    /// <summary>
    /// Angular velocity that turns one rotation into the other within a step. A quarter turn has W
    /// and sinHalf near 0.707, so the angle is 1.571 and a step of 0.02 gives about 78.5 radians
    /// per second.
    /// </summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Negating picks the shorter way round: a turn of 270 degrees becomes one of 90 the other
        // way.
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Without a measurable turn there is no axis, and the division below would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / step);
    }

    private void WriteBackBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            if (rigidbody.IsKinematic)
            {
                // The requested pose is written rather than the body's, so integration error does
                // not reach the transform. Clearing it afterwards makes each request last one
                // step.
                if (rigidbody.PendingMovePosition is { } position) transform.Position = position;
                if (rigidbody.PendingMoveRotation is { } rotation) transform.Rotation = rotation;
                rigidbody.PendingMovePosition = null;
                rigidbody.PendingMoveRotation = null;
                continue;
            }
            Vector3 placed = body.Position;
            // Drift off the plane is corrected on the body as well, otherwise it would carry into
            // the next step.
            if (rigidbody.KeepInPlane && MathF.Abs(placed.Z - rigidbody.PlaneZ) > PoseTolerance)
            {
                placed.Z = rigidbody.PlaneZ;
                body.Position = placed;
            }
            transform.Position = placed;
            transform.Rotation = body.Orientation;
            // Without this, the next PrepareBodies would take the pose just written for an outside
            // move and teleport the body.
            Remember(rigidbody);
        }
    }
}
