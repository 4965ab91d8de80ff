using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A physics world started anew: the same bodies and colliders, each made again in the emptied simulation, in the order
/// our lists hold them (bodies first, then solid colliders, then triggers), with the physics library's ids counted from
/// the start again and no shape kept from before. The library sorts its contacts by those ids and reuses the shapes it
/// is given, so a world that had other levels in it would otherwise step a level a little differently from one that
/// never had: the same throw could land in another place, a few times in a thousand. Started anew, the level steps as it
/// would in a world that held nothing but it. A fixed stock of spare shapes and static bodies is made ready at once, the
/// same after every start, so what a level switches on in play needs nothing new.
/// </summary>
public sealed partial class PhysicsSystem
{
    // The library counts the ids of its bodies and shapes in one counter for the whole process and has no way to set it.
    private static readonly FieldInfo IdCounter = typeof(Jitter2.World).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingFieldException("The physics library no longer counts its ids where the engine restarts them.");

    // A level switches on a few colliders of each kind in play (a rope's second pin, an obstacle of its pattern).
    private const int ReadyShapesPerKind = 4;
    private const int ReadyStaticBodies = 8;

    private static readonly (Type Kind, Func<RigidBodyShape> Make)[] ShapeKinds =
    [
        (typeof(BoxCollider), () => new BoxShape(1f)),
        (typeof(SphereCollider), () => new SphereShape(1f)),
        (typeof(CapsuleCollider), () => new CapsuleShape(1f, 1f)),
    ];

    private bool _startAnew;

    // Parked shapes of an earlier start belong to a simulation that is gone.
    private int _start;

    /// <summary>
    /// Has the world start anew at the end of this frame, once what is due to be destroyed in it is gone: a level's spawn
    /// asks for it in the frame the last level leaves, so the frame that builds a level builds its simulation too.
    /// </summary>
    public void StartAnewAtEndOfFrame() => _startAnew = true;

    void IWorldSystem.EndOfFrame() => StartAnewIfAsked();

    private void StartAnewIfAsked()
    {
        if (!_startAnew || _shutDown) return;
        _startAnew = false;
        var bodies = _bodies.ToArray();
        Collider[] colliders = [.. _solids, .. _triggers];
        foreach (var collider in colliders) RemoveCollider(collider);
        foreach (var rigidbody in bodies)
        {
            var body = rigidbody.Body!;
            rigidbody.Velocity = body.Velocity;
            rigidbody.AngularVelocity = body.AngularVelocity;
            _world.Remove(body);
            rigidbody.Body = null;
        }
        _bodies.Clear();
        _world.Clear();
        IdCounter.SetValue(null, 0UL);
        _spareStatics.Clear();
        _spareTriggerShapes.Clear();
        _spareSolidShapes.Clear();
        _start++;
        foreach (var rigidbody in bodies) AddRigidbody(rigidbody);
        foreach (var collider in colliders) AddCollider(collider);
        for (var i = 0; i < ReadyStaticBodies; i++)
        {
            var spare = _world.CreateRigidBody();
            spare.MotionType = MotionType.Static;
            _spareStatics.Push(spare);
        }
        foreach (var (kind, make) in ShapeKinds)
        {
            for (var i = 0; i < ReadyShapesPerKind; i++)
            {
                _spareTriggerShapes.Give(kind, make());
                _spareSolidShapes.Give(kind, new TransformedShape(make(), JVector.Zero));
            }
        }
    }
}
