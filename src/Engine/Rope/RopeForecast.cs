using System.Numerics;

namespace Engine;

/// <summary>
/// A rope stepped ahead of time: a copy of a live rope's particles, motion and lengths against one capsule that is
/// held still until <see cref="Free"/> and then moves under gravity and the rope's push. The first step carries the
/// copy's ends from where the rope last stepped them to where its pins are now, as the rope's own next step does, and
/// later steps hold them there. It runs the rope's own solver with the rope's own settings, so it foresees what the
/// rope will do to the capsule; contacts with the rest of the scene are left out. Its copy is a solver taken from the
/// world's rope pool and kept for the next copies, so a forecast made every frame allocates nothing; <see cref="Release"/>
/// gives it back when the forecast is done with, for the next rope's forecast.
/// </summary>
public sealed class RopeForecast
{
    private readonly RopeObstacle[] _capsule = new RopeObstacle[1];
    private Rope? _rope;
    private RopeSolver? _solver;
    private Vector3 _startPin;
    private Vector3 _endPin;
    private Vector3 _startFrom;
    private Vector3 _endFrom;
    private RopeObstacle _shape;
    private float _inverseMass;
    private Vector3 _gravity;
    private bool _released;

    /// <summary>When true the capsule moves with the rope's push and gravity, as a body let go does; until then it is held still.</summary>
    public bool Free
    {
        get;
        set
        {
            if (value && !field) _released = true;
            field = value;
        }
    }

    /// <summary>False once the rope is taken away: the capsule flies on alone.</summary>
    public bool RopeAttached { get; set; }

    /// <summary>How far the capsule has moved since <see cref="Begin"/>.</summary>
    public Vector3 Displacement { get; private set; }

    public Vector3 Velocity { get; private set; }

    public float RestLength => Solver.RestLength;

    /// <summary>Length measured along the copy's particles.</summary>
    public float CurrentLength => Solver.CurrentLength;

    public float Strain => Solver.CurrentLength / Solver.RestLength;

    private RopeSolver Solver => _solver ?? throw new InvalidOperationException("The forecast has not begun.");

    /// <summary>Starts again from <paramref name="rope"/> as it is now, with <paramref name="capsule"/> held still where it is.</summary>
    public void Begin(Rope rope, CapsuleCollider capsule)
    {
        var source = rope.Solver;
        if (_solver is not null && _solver.ParticleCount != source.ParticleCount) Release();
        _solver ??= World.Current.GetSystem<RopePool>().TakeSolver(source.Settings);
        _solver.CopyFrom(source);
        _rope = rope;
        // The rope's next step carries its ends from where it last stepped them to where the pins are now.
        _startFrom = source.Positions[0];
        _endFrom = source.Positions[^1];
        _startPin = rope.StartPin?.Position ?? _startFrom;
        _endPin = rope.EndPin?.Position ?? _endFrom;
        _shape = RopeCapsule.Describe(capsule);
        var body = capsule.AttachedRigidbody;
        _inverseMass = body is { Mass: > 0f } ? 1f / body.Mass : 0f;
        _gravity = body is { UseGravity: false } ? Vector3.Zero : Physics.Gravity;
        Free = false;
        _released = false;
        RopeAttached = true;
        Displacement = Vector3.Zero;
        Velocity = Vector3.Zero;
    }

    /// <summary>Gives the copy's solver back to the world's rope pool; the next <see cref="Begin"/> takes one again.</summary>
    public void Release()
    {
        if (_solver is null) return;
        World.Current.GetSystem<RopePool>().Give(_solver);
        _solver = null;
    }

    /// <summary>Changes the copy's rest length as the rope changes its own.</summary>
    public void ChangeLength(float newRestLength)
    {
        _rope!.ChangeLength(Solver, newRestLength);
        Solver.RecomputeRestPositions();
    }

    /// <summary>One physics step of <paramref name="deltaTime"/>: the rope first, then the free capsule takes its push and falls.</summary>
    public void Step(float deltaTime)
    {
        var solver = Solver;
        var inverseMass = Free ? _inverseMass : 0f;
        if (RopeAttached)
        {
            _capsule[0] = _shape with
            {
                PointA = _shape.PointA + Displacement,
                PointB = _shape.PointB + Displacement,
                InverseMass = inverseMass,
                Velocity = Free ? Velocity : Vector3.Zero,
            };
            solver.Step(deltaTime, _startFrom, _startPin, _endFrom, _endPin, _capsule);
            _startFrom = _startPin;
            _endFrom = _endPin;
            if (Free) Velocity += _capsule[0].Impulse * inverseMass;
        }
        if (!Free) return;
        if (_released)
        {
            // A body switched from kinematic to dynamic takes no gravity in its first step: it moves by its push alone.
            _released = false;
            Displacement += Velocity * deltaTime;
            return;
        }
        // The physics system's substeps each add their share of gravity to the velocity before moving the body by it.
        Displacement += Velocity * deltaTime + _gravity * (deltaTime * deltaTime * PhysicsSystem.GravityDropPerStep);
        Velocity += _gravity * deltaTime;
    }
}
