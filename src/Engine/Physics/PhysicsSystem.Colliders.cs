using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Colliders in the world: a trigger is kept in a list of its own, a solid shape joins the body above it or a static
/// body of its own; before each step static shapes follow their transforms, shapes on a body's children follow their
/// placement under it, and a collider whose scale or parent changed is built again.
/// </summary>
public sealed partial class PhysicsSystem
{
    internal void AddCollider(Collider collider)
    {
        if (collider.Registered || _shutDown) return;
        collider.Registered = true;
        var scale = collider.Transform.LossyScale;
        var size = collider.ShapeSize(scale);
        var rigidbody = FindBody(collider);
        var parked = collider.ParkedStart == _start ? collider.ParkedShape : null;
        collider.ParkedShape = null;
        collider.BuiltScale = scale;
        collider.BuiltParent = collider.Transform.Parent;
        collider.AttachedRigidbody = rigidbody;
        if (collider.IsTrigger)
        {
            // A collider made a trigger while switched off has no use for its solid placement.
            if (parked is not null) _spareSolidShapes.Give(collider, parked);
            collider.Shape = _spareTriggerShapes.Take(collider) is { } spare ? collider.Resize(spare, size) : collider.CreateShape(size);
            _triggers.Add(collider);
            return;
        }

        // A collider switched back on takes its own placement again, else one a removed collider left.
        var (position, rotation) = LocalPose(collider, rigidbody);
        var placed = parked ?? _spareSolidShapes.Take(collider);
        if (placed is null) placed = new TransformedShape(collider.CreateShape(size), position);
        else collider.Resize(placed.OriginalShape, size);
        placed.Translation = position;
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
        collider.Shape = placed.OriginalShape;
        collider.BodyShape = placed;
        _byShape[placed.ShapeId] = collider;
        _solids.Add(collider);
        if (rigidbody is not null)
        {
            rigidbody.Body!.AddShape(placed, MassInertiaUpdateMode.Preserve);
            rigidbody.Colliders.Add(collider);
            ApplyMass(rigidbody);
            return;
        }

        var body = _spareStatics.Count > 0 ? _spareStatics.Pop() : _world.CreateRigidBody();
        body.Tag = collider;
        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = collider.Transform.Position;
        body.Orientation = collider.Transform.Rotation;
        body.Friction = collider.Friction;
        body.Restitution = collider.Bounciness;
        collider.StaticBody = body;
        collider.SyncedPosition = collider.Transform.Position;
        collider.SyncedRotation = collider.Transform.Rotation;
    }

    /// <summary>
    /// Takes the collider out of the world. A switched-off solid collider keeps its placed shape for when it comes back;
    /// otherwise the shape is kept for the next collider of its type.
    /// </summary>
    internal void RemoveCollider(Collider collider, bool switchedOff = false)
    {
        if (!collider.Registered || _shutDown) return;
        collider.Registered = false;
        _triggerPairs.Forget(collider);
        _collisionPairs.Forget(collider);
        if (collider.BodyShape is not { } placed)
        {
            _triggers.Remove(collider);
            _spareTriggerShapes.Give(collider, collider.Shape!);
        }
        else
        {
            _byShape.Remove(placed.ShapeId);
            _solids.Remove(collider);
            if (collider.StaticBody is { } own)
            {
                own.RemoveShape(placed, MassInertiaUpdateMode.Preserve);
                own.Tag = null;
                _spareStatics.Push(own);
            }
            else if (collider.AttachedRigidbody is { Body: { } body } rigidbody)
            {
                body.RemoveShape(placed, MassInertiaUpdateMode.Preserve);
                rigidbody.Colliders.Remove(collider);
                ApplyMass(rigidbody);
            }
            if (switchedOff) (collider.ParkedShape, collider.ParkedStart) = (placed, _start);
            else _spareSolidShapes.Give(collider, placed);
        }
        collider.StaticBody = null;
        collider.BodyShape = null;
        collider.Shape = null;
        collider.AttachedRigidbody = null;
    }

    /// <summary>A destroyed collider's parked shape goes to the next collider of its type.</summary>
    internal void ReleaseParkedShape(Collider collider)
    {
        if (collider.ParkedShape is not { } parked || _shutDown) return;
        collider.ParkedShape = null;
        if (collider.ParkedStart != _start) return;
        _spareSolidShapes.Give(collider, parked);
    }

    private static Rigidbody? FindBody(Collider collider)
    {
        for (var node = collider.Transform; node is not null; node = node.Parent)
        {
            var rigidbody = node.GameObject.GetComponent<Rigidbody>();
            if (rigidbody?.Body is not null) return rigidbody;
        }
        return null;
    }

    /// <summary>The shape's placement in its body's frame: the body's object for a body, the collider's own object otherwise.</summary>
    private static (Vector3 Position, Quaternion Rotation) LocalPose(Collider collider, Rigidbody? rigidbody)
    {
        var frame = rigidbody?.Transform ?? collider.Transform;
        var inverse = Quaternion.Inverse(frame.Rotation);
        var position = Vector3.Transform(collider.WorldCenter - frame.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * collider.WorldShapeRotation);
        return (position, rotation);
    }

    private void RefreshColliders()
    {
        for (var i = 0; i < _solids.Count; i++)
        {
            var collider = _solids[i];
            var transform = collider.Transform;
            if (NeedsRebuild(collider)) continue;
            if (collider.StaticBody is { } own)
            {
                if (!Moved(transform.Position, transform.Rotation, collider.SyncedPosition, collider.SyncedRotation)) continue;
                own.Position = transform.Position;
                own.Orientation = transform.Rotation;
                collider.SyncedPosition = transform.Position;
                collider.SyncedRotation = transform.Rotation;
            }
            else if (collider.AttachedRigidbody is { } rigidbody && rigidbody.Transform != transform)
            {
                // A collider on a child follows the child's placement under the body.
                var (position, rotation) = LocalPose(collider, rigidbody);
                var placed = collider.BodyShape!;
                placed.Translation = position;
                placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
            }
        }
        for (var i = 0; i < _triggers.Count; i++) NeedsRebuild(_triggers[i]);
        for (var i = 0; i < _rebuild.Count; i++)
        {
            RemoveCollider(_rebuild[i]);
            AddCollider(_rebuild[i]);
        }
        _rebuild.Clear();
    }

    /// <summary>Queues the collider for a new shape when its scale or its parent (and so maybe its body) changed.</summary>
    private bool NeedsRebuild(Collider collider)
    {
        var transform = collider.Transform;
        if (transform.Parent == collider.BuiltParent && Vector3.DistanceSquared(transform.LossyScale, collider.BuiltScale) <= 1e-10f) return false;
        _rebuild.Add(collider);
        return true;
    }
}
