namespace Engine;

/// <summary>A colour key: <see cref="Color"/> (alpha included) at <see cref="Time"/> between 0 and 1.</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>Colours blended linearly between keys; before the first key and after the last the end colours hold.</summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>A gradient from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ColorGradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public ReadOnlySpan<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            var next = _keys[i];
            if (time > next.Time) continue;
            var previous = _keys[i - 1];
            var span = next.Time - previous.Time;
            return span <= 0f ? next.Color : Color.LerpUnclamped(previous.Color, next.Color, (time - previous.Time) / span);
        }
        return _keys[^1].Color;
    }
}
