using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

/// <summary>
/// A solid or trigger volume. A solid collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or a parent (several colliders make one compound body); without one it is a static
/// collider that follows its transform. A trigger never pushes anything; it reports overlaps with any
/// other collider. The object's scale applies to the shape. Enabling or disabling the component adds it
/// to or removes it from the physics world at once.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>True: the volume only reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in local (unscaled-by-parent) coordinates of the object.</summary>
    public Vector3 Center
    {
        get;
        set { field = value; ShapeChanged(); }
    }

    /// <summary>Sliding friction of this collider (combined with the other side's).</summary>
    public float Friction
    {
        get;
        set
        {
            field = Math.Max(0f, value);
            ShapeChanged();
        }
    } = 0.6f;

    /// <summary>Bounciness from 0 (none) to 1 (keeps all speed).</summary>
    public float Bounciness
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            ShapeChanged();
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider or while it is disabled.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The world-space box around the collider's shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var position = WorldCenter;
            var rotation = WorldShapeRotation;
            var shape = Shape ?? BuildShape(Transform.LossyScale);
            Jitter2.LinearMath.JQuaternion orientation = rotation;
            Jitter2.LinearMath.JVector origin = position;
            shape.CalculateBoundingBox(orientation, origin, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    // Physics-world bookkeeping, owned by the physics system.
    internal bool Registered { get; set; }

    /// <summary>The shape in the collider's own axes, scale applied.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The shape placed in its body's frame (solid colliders only).</summary>
    internal TransformedShape? BodyShape { get; set; }

    /// <summary>The placed shape a switched-off solid collider keeps until it is switched on again or destroyed.</summary>
    internal TransformedShape? ParkedShape { get; set; }

    /// <summary>Which start of the physics world the parked shape was made in (see PhysicsSystem.StartAnewAtEndOfFrame).</summary>
    internal int ParkedStart { get; set; }

    /// <summary>The static body of a solid collider without a rigid body.</summary>
    internal JBody? StaticBody { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal Transform? BuiltParent { get; set; }
    internal Vector3 SyncedPosition { get; set; }
    internal Quaternion SyncedRotation { get; set; }

    /// <summary>Turn from the object's axes to the shape's own axes (a capsule's length runs along its y).</summary>
    internal virtual Quaternion ShapeAxis => Quaternion.Identity;

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal Quaternion WorldShapeRotation => Transform.Rotation * ShapeAxis;

    /// <summary>The size of the shape <see cref="BuildShape"/> makes for the given world scale, in the terms of this collider's type.</summary>
    internal abstract Vector3 ShapeSize(Vector3 scale);

    /// <summary>A new shape of the given <see cref="ShapeSize"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 size);

    /// <summary>Gives a shape <see cref="CreateShape"/> made for this collider type the given size; it belongs to no body meanwhile.</summary>
    internal abstract RigidBodyShape Resize(RigidBodyShape shape, Vector3 size);

    /// <summary>Builds the shape for the given world scale.</summary>
    internal RigidBodyShape BuildShape(Vector3 scale) => CreateShape(ShapeSize(scale));

    protected override void OnEnable() => Physics.System.AddCollider(this);

    protected override void OnDisable() => World.Current.FindSystem<PhysicsSystem>()?.RemoveCollider(this, switchedOff: true);

    protected override void OnDestroy() => World.Current.FindSystem<PhysicsSystem>()?.ReleaseParkedShape(this);

    /// <summary>Re-creates the shape after a size, centre or mode change.</summary>
    protected void ShapeChanged()
    {
        if (!Registered) return;
        var system = Physics.System;
        system.RemoveCollider(this);
        system.AddCollider(this);
    }

    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
