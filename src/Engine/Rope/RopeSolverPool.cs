namespace Engine;

/// <summary>
/// The solvers of ropes that are gone, kept by particle count for the next rope of as many particles: a rope placed
/// for every throw takes the last one's arrays rather than new ones. A solver taken from here is laid out afresh
/// (<see cref="RopeSolver.Reset"/>) before it steps, which sets every figure it holds.
/// </summary>
internal sealed class RopeSolverPool : IWorldSystem
{
    private readonly Dictionary<int, Stack<RopeSolver>> _spare = [];

    public int Order => 0;

    public RopeSolver Take(RopeSettings settings)
    {
        if (!_spare.TryGetValue(settings.ParticleCount, out var spare) || !spare.TryPop(out var solver)) return new RopeSolver(settings);
        solver.Settings = settings;
        return solver;
    }

    public void Give(RopeSolver solver)
    {
        if (!_spare.TryGetValue(solver.ParticleCount, out var spare)) _spare[solver.ParticleCount] = spare = new Stack<RopeSolver>();
        spare.Push(solver);
    }
}
