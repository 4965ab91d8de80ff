using System.Numerics;

namespace Engine;

/// <summary>
/// An elastic rope of particles between two pins, tuned by its <see cref="Settings"/>. The end particles follow
/// <see cref="StartPin"/> and <see cref="EndPin"/>; the chain between them is stepped every physics step in
/// substeps, with a tension of <see cref="RopeSettings.Stiffness"/> × (strain − 1), where strain is the current
/// length over the rest length. <see cref="ChangeLength(float)"/> adds or removes material at <see cref="CursorPosition"/>. The rope
/// collides with the solid capsules in the scene (those tagged <see cref="CollisionTag"/> when it is
/// set): a contact pushes the particle out and the capsule's dynamic body back. A
/// <see cref="LineRenderer"/> on the same object is filled with the particles every frame.
/// </summary>
public sealed class Rope : Behaviour
{
    private RopeContacts? _contacts;
    private RopeSolver? _solver;
    private bool _placed;
    private Vector3 _startPinPosition;
    private Vector3 _endPinPosition;

    public Transform? StartPin { get; set; }

    public Transform? EndPin { get; set; }

    /// <summary>The rope's tuning; a new particle count lays the rope out again.</summary>
    public RopeSettings Settings
    {
        get;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.ParticleCount != field.ParticleCount) ReleaseSolver();
            else _solver?.Settings = value;
            field = value;
        }
    } = RopeSettings.Default;

    /// <summary>Rest length when the rope is laid out; 0 takes the distance between the pins.</summary>
    public float InitialRestLength { get; set; }

    /// <summary>Where, from 0 (start pin) to 1 (end pin), <see cref="ChangeLength(float)"/> adds or removes material.</summary>
    public float CursorPosition { get; set; } = 0.5f;

    /// <summary>When set, only capsules on objects with this tag collide with the rope.</summary>
    public string? CollisionTag { get; set; }

    public float RestLength => Solver.RestLength;

    /// <summary>Length measured along the particles.</summary>
    public float CurrentLength => Solver.CurrentLength;

    public float Strain => CurrentLength / RestLength;

    public float Tension => Settings.Stiffness * MathF.Max(Strain - 1f, 0f);

    public ReadOnlySpan<Vector3> Positions => Solver.Positions;

    /// <summary>Rest lengths of the segments, start to end.</summary>
    public ReadOnlySpan<float> SegmentRestLengths => Solver.RestLengths;

    internal RopeSolver Solver
    {
        get
        {
            if (_solver is null || !_placed) LayOut();
            return _solver!;
        }
    }

    /// <summary>Sets the rest length (at least the settings' <see cref="RopeSettings.MinRestLength"/>) by adding or removing material at the cursor.</summary>
    public void ChangeLength(float newRestLength)
    {
        if (!float.IsFinite(newRestLength)) throw new ArgumentOutOfRangeException(nameof(newRestLength), "The rest length must be a finite number.");
        ChangeLength(Solver, newRestLength);
    }

    /// <summary>Changes the rest length of <paramref name="solver"/> (this rope's or a copy of it) as this rope changes its own.</summary>
    internal void ChangeLength(RopeSolver solver, float newRestLength) => solver.ChangeLength(MathF.Max(newRestLength, Settings.MinRestLength), CursorPosition);

    /// <summary>Refreshes where the particles sit along the rope at rest, after the length changed.</summary>
    public void RecomputeRestPositions() => Solver.RecomputeRestPositions();

    /// <summary>Lays the rope straight between the pins again, at rest.</summary>
    public void LayOut()
    {
        _solver ??= World.Current.GetSystem<RopePool>().TakeSolver(Settings);
        _startPinPosition = StartPin?.Position ?? Transform.Position;
        _endPinPosition = EndPin?.Position ?? _startPinPosition;
        var restLength = InitialRestLength > 0f ? InitialRestLength : Vector3.Distance(_startPinPosition, _endPinPosition);
        _solver.Reset(_startPinPosition, _endPinPosition, MathF.Max(restLength, Settings.MinRestLength));
        _placed = true;
    }

    protected override void OnEnable()
    {
        _placed = false;
        FindColliders();
    }

    protected override void OnDestroy()
    {
        ReleaseSolver();
        if (_contacts is null) return;
        World.Current.GetSystem<RopePool>().Give(_contacts);
        _contacts = null;
    }

    // The solver goes back to the world's pool for the next rope of as many particles.
    private void ReleaseSolver()
    {
        if (_solver is null) return;
        World.Current.GetSystem<RopePool>().Give(_solver);
        _solver = null;
    }

    protected override void FixedUpdate()
    {
        var solver = Solver;

        var startFrom = _startPinPosition;
        var endFrom = _endPinPosition;
        _startPinPosition = StartPin?.Position ?? startFrom;
        _endPinPosition = EndPin?.Position ?? endFrom;

        var obstacles = GatherObstacles();
        solver.Step(Time.DeltaTime, startFrom, _startPinPosition, endFrom, _endPinPosition, obstacles);
        ApplyImpulses(obstacles);
    }

    protected override void LateUpdate()
    {
        if (GetComponent<LineRenderer>() is not { } line) return;
        line.UseWorldSpace = true;
        line.SetPositions(Positions);
        line.Width = Settings.Width + Settings.WidthPerStrain * MathF.Max(Strain - 1f, 0f);
    }

    // The capsules are gathered when the rope is enabled: a rope lives for one throw, and the box it
    // throws is in the scene before the rope is placed.
    private void FindColliders()
    {
        _contacts ??= World.Current.GetSystem<RopePool>().TakeContacts();
        var colliders = _contacts.Colliders;
        FindObjectsByType(colliders);
        var kept = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.IsTrigger || collider.Transform.IsChildOf(Transform)) continue;
            if (CollisionTag is not null && !collider.CompareTag(CollisionTag)) continue;
            colliders[kept++] = collider;
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
        if (_contacts.Obstacles.Length < colliders.Count) _contacts.Obstacles = new RopeObstacle[colliders.Count];
    }

    // The contacts are taken when the rope is enabled, before its first step.
    private Span<RopeObstacle> GatherObstacles()
    {
        var obstacles = _contacts!.Obstacles;
        var count = 0;
        foreach (var collider in _contacts.Colliders)
        {
            if (RopeCapsule.CollidesWithRope(collider)) obstacles[count++] = RopeCapsule.Describe(collider);
        }
        return obstacles.AsSpan(0, count);
    }

    private void ApplyImpulses(Span<RopeObstacle> obstacles)
    {
        var index = 0;
        foreach (var collider in _contacts!.Colliders)
        {
            if (RopeCapsule.CollidesWithRope(collider)) RopeCapsule.ApplyImpulse(collider, obstacles[index++]);
        }
    }
}
