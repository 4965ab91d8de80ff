namespace Engine;

/// <summary>
/// The particle arrays of systems that are gone, for the next systems of the same capacity: every level brings its
/// effects again, and the systems of a new level take the arrays the last level's left rather than new ones. A system
/// counts its own live particles, so an array taken from here needs no clearing. The pool holds no more arrays than
/// were in use at once.
/// </summary>
internal sealed class ParticlePool : IWorldSystem
{
    private readonly SpareBySize<Particle[]> _spare = new();

    public int Order => 0;

    public Particle[] Take(int capacity) => _spare.TryTake(capacity, out var particles) ? particles : new Particle[capacity];

    public void Give(Particle[] particles)
    {
        if (particles.Length > 0) _spare.Give(particles.Length, particles);
    }
}
