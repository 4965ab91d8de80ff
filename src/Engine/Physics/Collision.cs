using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact, seen from the side receiving the event.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A solid contact as seen by one side. <see cref="Collider"/>, <see cref="GameObject"/>,
/// <see cref="Transform"/> and <see cref="Rigidbody"/> describe the other side; contact normals point
/// from the other side towards this one. The engine reuses the instance while the contact lasts, so
/// copy what must outlive the call.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    internal Collision(Collider self, Collider other) => Reset(self, other);

    internal Collider Self { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Collider.AttachedRigidbody?.Transform ?? Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other side relative to this one, taken before the step that produced the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The impulse the contact applied to this side in the last step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void SetContact(int index, in ContactPoint contact) => _contacts[index] = contact;

    /// <summary>Makes a recycled instance describe a new contact.</summary>
    internal void Reset(Collider self, Collider other)
    {
        Self = self;
        Collider = other;
        ContactCount = 0;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
    }
}
