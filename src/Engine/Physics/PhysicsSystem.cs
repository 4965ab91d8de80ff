using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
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
public sealed partial class PhysicsSystem : IWorldSystem
{
    private const float PoseTolerance = 1e-5f;

    private readonly JWorld _world = CreateSimulation();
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
    private readonly SpareShapes<RigidBodyShape> _spareTriggerShapes = new();
    private readonly SpareShapes<TransformedShape> _spareSolidShapes = new();
    private readonly ContactMessenger _messenger = new();
    private readonly ColliderPointer _pointer;
    private readonly DynamicTree.RayCastFilterPre _rayCandidate;
    private readonly DynamicTree.RayCastFilterPost _rayHit;
    private int _rayLayerMask;
    private bool _shutDown;

    private const int Substeps = 2;

    /// <summary>
    /// How far gravity moves a body in one step, in units of gravity × step²: each substep adds its share of gravity to
    /// the velocity and then moves the body by it, (1 + 2 + ... + n) / n² in all for n substeps.
    /// </summary>
    internal const float GravityDropPerStep = (Substeps + 1) / (2f * Substeps);

    public PhysicsSystem()
    {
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

    private static JWorld CreateSimulation() => new()
    {
        Gravity = new JVector(0f, -9.81f, 0f),
        AllowDeactivation = false,
        SubstepCount = Substeps,
        SolverIterations = (6, 4),
        // Contacts are solved in an order of their own ids, never in the order they happen to lie in memory, so the
        // same level steps the same in every process.
        SolveMode = Jitter2.SolveMode.Deterministic,
    };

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
}
