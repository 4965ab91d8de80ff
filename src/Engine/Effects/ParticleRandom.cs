namespace Engine;

/// <summary>
/// The particle system's own number stream (xorshift), seeded from the world's random on each restart:
/// a run with the same world seed looks the same, and drawing particles never allocates.
/// </summary>
internal struct ParticleRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x6D2B79F5u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>A float in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public int NextInt(int count) => (int)(NextUInt() % (uint)count);
}
