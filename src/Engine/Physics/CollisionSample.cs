using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Engine;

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
