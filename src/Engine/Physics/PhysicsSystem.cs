using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The physics world of a game world. It is created on first use (the first enabled collider or body,
/// or a call of <see cref="Physics"/>) and stepped once per physics step:
/// 1. bodies take over what scripts and tweens did to their transforms (kinematic bodies get the
///    velocity that carries them to their transform's pose, moved dynamic bodies are placed anew);
/// 2. the simulation advances by the step, on this thread, with a fixed number of solver iterations;
/// 3. dynamic bodies write their pose to their transforms;
/// 4. trigger overlaps and solid contacts are compared with the last step's and their events are
///    delivered (triggers first), each list in the colliders' creation order.
/// Pointer presses on colliders are handled before the frame's component steps.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    private const float PoseTolerance = 1e-5f;

    private readonly JWorld _world = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _solids = [];
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly ContactPairs _triggerPairs = new(solid: false);
    private readonly ContactPairs _collisionPairs = new(solid: true);
    private readonly List<CollisionSample> _samples = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<Collider> _rebuild = [];
    private readonly List<Collider> _moving = [];

    // Static bodies of disabled colliders, shapes removed, for the next static collider to take over.
    private readonly Stack<JBody> _spareStatics = [];
    private readonly ContactMessenger _messenger = new();
    private readonly ColliderPointer _pointer;
    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private readonly DynamicTree.RayCastFilterPost _rayHit;
    private int _rayLayerMask;
    private bool _shutDown;

    public PhysicsSystem()
    {
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.AllowDeactivation = false;
        _world.SubstepCount = 2;
        _world.SolverIterations = (6, 4);
        _rayCandidate = AcceptRayCandidate;
        _rayHit = AcceptRayHit;
        _pointer = new ColliderPointer(_messenger);
    }

    public int Order => 50;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies and colliders now in the world.</summary>
    public int BodyCount => _bodies.Count;

    public int ColliderCount => _solids.Count + _triggers.Count;

    /// <summary>True while the two colliders touch (solid) or overlap (trigger) as of the last physics step.</summary>
    public bool AreInContact(Collider a, Collider b) => _collisionPairs.IsTouching(a, b) || _triggerPairs.IsTouching(a, b);

    void IWorldSystem.FixedStep(float deltaTime)
    {
        _samples.Clear();
        PrepareBodies(deltaTime);
        RefreshColliders();
        _world.Step(deltaTime, multiThread: false);
        WriteBackBodies();

        FindTriggerOverlaps();
        _triggerPairs.Compare();
        FindSolidContacts();
        _collisionPairs.Compare();
        DeliverTriggerEvents();
        DeliverCollisionEvents();
    }

    void IWorldSystem.BeforeUpdate() => _pointer.Update(this);

    // Objects are destroyed after the systems shut down; their colliders and bodies then have nothing to leave.
    void IWorldSystem.Shutdown()
    {
        _shutDown = true;
        _world.Dispose();
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        var length = ray.Direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction / length;
        _rayLayerMask = layerMask;

        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayCandidate, _rayHit, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayCandidate, _rayHit, out proxy, out normal, out lambda);
        if (found && proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var solid))
        {
            best = solid;
            bestDistance = lambda;
            bestNormal = normal;
        }
        if (hitTriggers)
        {
            for (var i = 0; i < _triggers.Count; i++)
            {
                var trigger = _triggers[i];
                if (!InLayerMask(trigger, layerMask)) continue;
                JQuaternion orientation = trigger.WorldShapeRotation;
                JVector position = trigger.WorldCenter;
                if (!NarrowPhase.RayCast(trigger.Shape!, orientation, position, origin, direction, out var distance, out var surface)) continue;
                if (surface.LengthSquared() < 1e-12f || distance >= bestDistance) continue;
                best = trigger;
                bestDistance = distance;
                bestNormal = surface;
            }
        }
        if (best is null) return false;
        hit = new RaycastHit
        {
            Collider = best,
            Distance = bestDistance,
            Point = ray.Origin + (Vector3)direction * bestDistance,
            Normal = bestNormal,
            Rigidbody = best.AttachedRigidbody,
            Transform = best.AttachedRigidbody?.Transform ?? best.Transform,
        };
        return true;
    }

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
        rigidbody.Body = body;
        rigidbody.PlaneZ = transform.Position.Z;
        Remember(rigidbody);
        ApplyDamping(rigidbody);
        ApplyAllowedMotion(rigidbody);
        ApplyMass(rigidbody);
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
        var colliders = new List<Collider>(rigidbody.Colliders);
        foreach (var trigger in _triggers)
        {
            if (trigger.AttachedRigidbody == rigidbody) colliders.Add(trigger);
        }
        foreach (var collider in colliders) RemoveCollider(collider);
        _world.Remove(body);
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
        rigidbody.PendingMovePosition = null;
        rigidbody.PendingMoveRotation = null;
        ApplyMass(rigidbody);
        ApplyAllowedMotion(rigidbody);
        TeleportBody(rigidbody);
    }

    internal void TeleportBody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var transform = rigidbody.Transform;
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        rigidbody.PlaneZ = transform.Position.Z;
        Remember(rigidbody);
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Registered || _shutDown) return;
        collider.Registered = true;
        var scale = collider.Transform.LossyScale;
        var rigidbody = FindBody(collider);
        // A collider switched back on with its scale unchanged takes its old shape again.
        var parked = collider.ParkedShape is { } old && rigidbody is null && !collider.IsTrigger && scale == collider.BuiltScale ? old : null;
        collider.ParkedShape = null;
        collider.BuiltScale = scale;
        collider.BuiltParent = collider.Transform.Parent;
        collider.Shape = parked?.OriginalShape ?? collider.BuildShape(scale);
        collider.AttachedRigidbody = rigidbody;
        if (collider.IsTrigger)
        {
            _triggers.Add(collider);
            return;
        }

        var (position, rotation) = LocalPose(collider, rigidbody);
        var placed = parked ?? new TransformedShape(collider.Shape, position, JMatrix.CreateFromQuaternion(rotation));
        placed.Translation = position;
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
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

    /// <summary>Takes the collider out of the world; a switched-off static collider keeps its shape for when it comes back.</summary>
    internal void RemoveCollider(Collider collider, bool switchedOff = false)
    {
        if (!collider.Registered || _shutDown) return;
        collider.Registered = false;
        _triggerPairs.Forget(collider);
        _collisionPairs.Forget(collider);
        if (collider.BodyShape is not { } placed)
        {
            _triggers.Remove(collider);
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
                if (switchedOff) collider.ParkedShape = placed;
            }
            else if (collider.AttachedRigidbody is { Body: { } body } rigidbody)
            {
                body.RemoveShape(placed, MassInertiaUpdateMode.Preserve);
                rigidbody.Colliders.Remove(collider);
                ApplyMass(rigidbody);
            }
        }
        collider.StaticBody = null;
        collider.BodyShape = null;
        collider.Shape = null;
        collider.AttachedRigidbody = null;
    }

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

    private static void Remember(Rigidbody rigidbody)
    {
        rigidbody.SyncedPosition = rigidbody.Transform.Position;
        rigidbody.SyncedRotation = rigidbody.Transform.Rotation;
    }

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
                var targetPosition = rigidbody.PendingMovePosition ?? transform.Position;
                var targetRotation = rigidbody.PendingMoveRotation ?? transform.Rotation;
                body.Velocity = (targetPosition - (Vector3)body.Position) / step;
                body.AngularVelocity = TurnRate(body.Orientation, targetRotation, step);
            }
            else
            {
                if (Moved(transform.Position, transform.Rotation, rigidbody.SyncedPosition, rigidbody.SyncedRotation)) TeleportBody(rigidbody);
                body.Velocity = Mask(rigidbody.Planar(body.Velocity), rigidbody.Constraints, RigidbodyConstraints.FreezePositionX);
                body.AngularVelocity = Mask(body.AngularVelocity, rigidbody.Constraints, RigidbodyConstraints.FreezeRotationX);
            }
            rigidbody.VelocityBeforeStep = body.Velocity;
        }
    }

    /// <summary>Zeroes the components whose freeze flags (x, then y, then z from <paramref name="xFlag"/>) are set.</summary>
    private static Vector3 Mask(Vector3 value, RigidbodyConstraints constraints, RigidbodyConstraints xFlag)
    {
        var x = (int)xFlag;
        var flags = (int)constraints;
        if ((flags & x) != 0) value.X = 0f;
        if ((flags & (x << 1)) != 0) value.Y = 0f;
        if ((flags & (x << 2)) != 0) value.Z = 0f;
        return value;
    }

    private static Vector3 TurnRate(Quaternion from, Quaternion to, float step)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / step);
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

    private void WriteBackBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rigidbody = _bodies[i];
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            if (rigidbody.IsKinematic)
            {
                if (rigidbody.PendingMovePosition is { } position) transform.Position = position;
                if (rigidbody.PendingMoveRotation is { } rotation) transform.Rotation = rotation;
                rigidbody.PendingMovePosition = null;
                rigidbody.PendingMoveRotation = null;
                continue;
            }
            Vector3 placed = body.Position;
            if (rigidbody.KeepInPlane && MathF.Abs(placed.Z - rigidbody.PlaneZ) > PoseTolerance)
            {
                placed.Z = rigidbody.PlaneZ;
                body.Position = placed;
            }
            transform.Position = placed;
            transform.Rotation = body.Orientation;
            Remember(rigidbody);
        }
    }

    private void FindTriggerOverlaps()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            JQuaternion orientation = trigger.WorldShapeRotation;
            JVector position = trigger.WorldCenter;
            shape.CalculateBoundingBox(orientation, position, out var box);

            _candidates.Clear();
            _world.DynamicTree.Query(_candidates, box);
            for (var c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is not RigidBodyShape candidate || !_byShape.TryGetValue(candidate.ShapeId, out var other)) continue;
                if (SameBody(trigger, other)) continue;
                var owner = candidate.RigidBody!;
                if (NarrowPhase.Overlap(shape, candidate, orientation, owner.Orientation, position, owner.Position)) _triggerPairs.Touch(trigger, other, -1);
            }

            // Two triggers report each other when at least one of them moves with a body.
            for (var j = i + 1; j < _triggers.Count; j++)
            {
                var other = _triggers[j];
                if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null) continue;
                if (SameBody(trigger, other)) continue;
                JQuaternion otherOrientation = other.WorldShapeRotation;
                JVector otherPosition = other.WorldCenter;
                if (NarrowPhase.Overlap(shape, other.Shape!, orientation, otherOrientation, position, otherPosition)) _triggerPairs.Touch(trigger, other, -1);
            }
        }
        _candidates.Clear();
    }

    private static bool SameBody(Collider a, Collider b) => a.AttachedRigidbody is not null && a.AttachedRigidbody == b.AttachedRigidbody;

    private void FindSolidContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var data = ref contacts[i];
            if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(data.Key.Key1, out var first) || !_byShape.TryGetValue(data.Key.Key2, out var second)) continue;
            _collisionPairs.Touch(first, second, _samples.Count);
            _samples.Add(CollisionSample.From(ref data, first, second));
        }
    }

    private void DeliverTriggerEvents()
    {
        var events = _triggerPairs.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var contact = events[i];
            var pair = contact.Pair;
            if (pair.Forgotten) continue;
            var message = contact.Phase switch
            {
                ContactPhase.Enter => ContactMessage.TriggerEnter,
                ContactPhase.Stay => ContactMessage.TriggerStay,
                _ => ContactMessage.TriggerExit,
            };
            _messenger.SendToBoth(pair.First, message, pair.Second, null);
            if (!pair.Forgotten) _messenger.SendToBoth(pair.Second, message, pair.First, null);
        }
    }

    private void DeliverCollisionEvents()
    {
        var events = _collisionPairs.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var contact = events[i];
            var pair = contact.Pair;
            if (pair.Forgotten) continue;
            ContactMessage message;
            if (contact.Phase == ContactPhase.Exit)
            {
                message = ContactMessage.CollisionExit;
                pair.ForFirst!.ContactCount = 0;
                pair.ForSecond!.ContactCount = 0;
            }
            else
            {
                message = contact.Phase == ContactPhase.Enter ? ContactMessage.CollisionEnter : ContactMessage.CollisionStay;
                var sample = _samples[contact.Sample];
                sample.Fill(pair.ForFirst!);
                sample.Fill(pair.ForSecond!);
            }
            _messenger.SendToBoth(pair.First, message, null, pair.ForFirst);
            if (!pair.Forgotten) _messenger.SendToBoth(pair.Second, message, null, pair.ForSecond);
        }
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var collider) && InLayerMask(collider, _rayLayerMask);

    // A shape that contains the ray's origin reports a zero normal; such hits are skipped.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 1e-12f;

    private static bool InLayerMask(Collider collider, int layerMask) => (layerMask & (1 << (collider.GameObject.Layer & 31))) != 0;
}

/// <summary>The contact points of one touching pair of one physics step, as the simulation reported them.</summary>
internal readonly struct CollisionSample
{
    private readonly Collider _first;
    private readonly Collider _second;
    private readonly Points _points;
    private readonly Points _normals;
    private readonly int _count;
    private readonly Vector3 _impulseOnFirst;

    private CollisionSample(Collider first, Collider second, in Points points, in Points normals, int count, Vector3 impulseOnFirst)
    {
        _first = first;
        _second = second;
        _points = points;
        _normals = normals;
        _count = count;
        _impulseOnFirst = impulseOnFirst;
    }

    /// <summary>
    /// Reads the pair's points. The simulation's normals point from the first shape
    /// (<paramref name="first"/>) towards the second, the way the contact pushes the second; the
    /// sample keeps them turned towards the first, as the first side's event reports them.
    /// </summary>
    public static CollisionSample From(ref ContactData data, Collider first, Collider second)
    {
        var points = new Points();
        var normals = new Points();
        var count = 0;
        var impulse = Vector3.Zero;
        Vector3 origin = first.BodyShape!.RigidBody!.Position;
        for (var slot = 0; slot < 4; slot++)
        {
            if ((data.UsageMask & (1u << slot)) == 0) continue;
            ref var contact = ref Slot(ref data, slot);
            var normal = -(Vector3)contact.Normal;
            points[count] = origin + (Vector3)contact.RelativePosition1;
            normals[count] = normal;
            impulse += normal * contact.Impulse;
            count++;
        }
        return new CollisionSample(first, second, points, normals, count, impulse);
    }

    /// <summary>Writes the contact into the view of one of the two colliders.</summary>
    public void Fill(Collision view)
    {
        var flip = view.Self == _first ? 1f : -1f;
        for (var i = 0; i < _count; i++) view.SetContact(i, new ContactPoint(_points[i], _normals[i] * flip, view.Self, view.Collider));
        view.ContactCount = _count;
        view.Impulse = _impulseOnFirst * flip;
        view.RelativeVelocity = VelocityOf(view.Collider) - VelocityOf(view.Self);
    }

    private static Vector3 VelocityOf(Collider collider) => collider.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;

    private static ref ContactData.Contact Slot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    [InlineArray(4)]
    private struct Points
    {
        private Vector3 _element;
    }
}
