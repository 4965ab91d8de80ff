namespace Engine;

/// <summary>
/// What ropes that are gone stepped with, kept for the next ropes: a rope placed for every throw takes the last one's
/// particle arrays (by particle count) and its lists of capsules rather than new ones. A solver taken from here is
/// laid out afresh (<see cref="RopeSolver.Reset"/>) before it steps, which sets every figure it holds; the capsule
/// lists are filled afresh when the rope is enabled.
/// </summary>
internal sealed class RopePool : IWorldSystem
{
    private readonly SpareBySize<RopeSolver> _solvers = new();
    private readonly Stack<RopeContacts> _contacts = [];

    public int Order => 0;

    public RopeSolver TakeSolver(RopeSettings settings)
    {
        if (!_solvers.TryTake(settings.ParticleCount, out var solver)) return new RopeSolver(settings);
        solver.Settings = settings;
        return solver;
    }

    public void Give(RopeSolver solver) => _solvers.Give(solver.ParticleCount, solver);

    public RopeContacts TakeContacts() => _contacts.TryPop(out var contacts) ? contacts : new RopeContacts();

    public void Give(RopeContacts contacts) => _contacts.Push(contacts);
}

/// <summary>The capsules a rope collides with, and room for what they are like in a step.</summary>
internal sealed class RopeContacts
{
    public List<CapsuleCollider> Colliders { get; } = [];

    public RopeObstacle[] Obstacles { get; set; } = [];
}
