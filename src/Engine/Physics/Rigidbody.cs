using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A body moved by the physics world. A dynamic body writes its pose to the transform after every
/// physics step; a kinematic one follows its transform (tweens, scripts, <see cref="MovePosition"/>)
/// and pushes dynamic bodies out of its way. Moving the transform of a dynamic body teleports it.
/// The solid colliders on its object and its children make up its shape.
/// <see cref="KeepInPlane"/> (on by default) keeps the body at its z and takes away any z velocity,
/// because the game plays in the x–y plane; turning about x and y stays free unless
/// <see cref="Constraints"/> freeze it.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _keepInPlane = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal JBody? Body { get; set; }

    /// <summary>The solid colliders that make up this body.</summary>
    // Room for one from the start, so that a body's collider switched on in a running level allocates nothing.
    internal List<Collider> Colliders { get; } = new(1);

    internal Vector3 SyncedPosition { get; set; }
    internal Quaternion SyncedRotation { get; set; }
    internal float PlaneZ { get; set; }
    internal Vector3? PendingMovePosition { get; set; }
    internal Quaternion? PendingMoveRotation { get; set; }

    /// <summary>Velocity at the start of the current physics step (for contact reports).</summary>
    internal Vector3 VelocityBeforeStep { get; set; }

    /// <summary>True: moved only by its transform and <see cref="MovePosition"/>; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Physics.System.RefreshBody(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms; the shape spreads it (inertia follows the colliders).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be above zero.");
            _mass = value;
            if (Body is not null) PhysicsSystem.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: the velocity loses about this fraction per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            if (Body is not null) PhysicsSystem.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag: the turn rate loses about this fraction per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (Body is not null) PhysicsSystem.ApplyDamping(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) PhysicsSystem.ApplyAllowedMotion(this);
        }
    }

    /// <summary>Keeps the body at its z with no z velocity (the body may still turn about x and y). On by default.</summary>
    public bool KeepInPlane
    {
        get => _keepInPlane;
        set
        {
            _keepInPlane = value;
            if (Body is null) return;
            PlaneZ = Body.Position.Z;
            PhysicsSystem.ApplyAllowedMotion(this);
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic) Body.Velocity = Planar(value);
        }
    }

    /// <summary>Turn rate in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic) Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its object's origin).</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : Body.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null) Physics.System.TeleportBody(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Orientation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null) Physics.System.TeleportBody(this);
        }
    }

    /// <summary>A kinematic body travels to the position during the next physics step, pushing what is in the way; a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body is not null) PendingMovePosition = position;
        else Position = position;
    }

    /// <summary>A kinematic body turns to the rotation during the next physics step; a dynamic one is turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null) PendingMoveRotation = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    /// <summary>Pushes the body at its centre; Force and Acceleration act over one physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(out var body)) return;
        var velocityChange = ToVelocityChange(force, mode);
        body.Velocity = Planar(body.Velocity + velocityChange);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(out var body)) return;
        var linear = ToVelocityChange(force, mode);
        body.Velocity = Planar(body.Velocity + linear);
        var arm = position - (Vector3)body.Position;
        var torque = Vector3.Cross(arm, linear * _mass);
        body.AngularVelocity = (Vector3)body.AngularVelocity + AngularChange(body, torque);
    }

    /// <summary>Turns the body; the vector is the axis times the strength, as for <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(out var body)) return;
        var dt = Time.FixedDeltaTime;
        var change = mode switch
        {
            ForceMode.Force => AngularChange(body, torque * dt),
            ForceMode.Impulse => AngularChange(body, torque),
            ForceMode.Acceleration => torque * dt,
            _ => torque,
        };
        body.AngularVelocity = (Vector3)body.AngularVelocity + change;
    }

    /// <summary>
    /// Pushes the body away from an explosion. The strength falls off linearly from
    /// <paramref name="force"/> at the centre to zero at <paramref name="radius"/> (no fall-off when the
    /// radius is 0); bodies farther away are not touched. The push points from the explosion, moved
    /// <paramref name="upwardsModifier"/> down, towards the body, which lifts bodies when the modifier is
    /// positive. The push acts at the body's centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(out var body)) return;
        var center = (Vector3)body.Position;
        var distance = Vector3.Distance(center, position);
        if (radius > 0f && distance > radius) return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var direction = center - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>True while the body is part of the physics world and not kinematic.</summary>
    public bool IsSimulated => Body is not null && !_isKinematic;

    protected override void OnEnable() => Physics.System.AddRigidbody(this);

    protected override void OnDisable() => World.Current.FindSystem<PhysicsSystem>()?.RemoveRigidbody(this);

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 Planar(Vector3 velocity) => _keepInPlane ? velocity with { Z = 0f } : velocity;

    private bool CanBePushed(out JBody body)
    {
        body = Body!;
        return Body is not null && !_isKinematic;
    }

    private Vector3 ToVelocityChange(Vector3 vector, ForceMode mode) => mode switch
    {
        ForceMode.Force => vector * (Time.FixedDeltaTime / _mass),
        ForceMode.Acceleration => vector * Time.FixedDeltaTime,
        ForceMode.Impulse => vector / _mass,
        _ => vector,
    };

    private static Vector3 AngularChange(JBody body, Vector3 angularImpulse)
    {
        JVector impulse = angularImpulse;
        var inverseInertia = body.Data.InverseInertiaWorld;
        return JVector.Transform(impulse, inverseInertia);
    }
}
