namespace Engine;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Draw(ref ParticleRandom random) => Min + (Max - Min) * random.NextFloat();
}

/// <summary>The start colour of each particle: one colour, a random blend of two, or a random pick from a palette.</summary>
public readonly record struct ParticleColor
{
    private readonly Color _first;
    private readonly Color _second;
    private readonly Color[]? _palette;

    private ParticleColor(Color first, Color second, Color[]? palette)
    {
        _first = first;
        _second = second;
        _palette = palette;
    }

    public static implicit operator ParticleColor(Color color) => new(color, color, null);

    public static ParticleColor Between(Color first, Color second) => new(first, second, null);

    public static ParticleColor OneOf(params Color[] palette)
    {
        if (palette.Length == 0) throw new ArgumentException("A palette needs at least one colour.", nameof(palette));
        return new ParticleColor(palette[0], palette[0], [.. palette]);
    }

    internal Color Draw(ref ParticleRandom random) => _palette is { } palette
        ? palette[random.NextInt(palette.Length)]
        : Color.Lerp(_first, _second, random.NextFloat());
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Size multiplier over a particle's life, from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public readonly record struct SizeCurve(float Start, float End)
{
    public static readonly SizeCurve Constant = new(1f, 1f);

    public float Evaluate(float normalizedAge) => Start + (End - Start) * normalizedAge;
}

/// <summary>Where the system is simulated: particles either follow the object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace { Local, World }
