using System.Numerics;

namespace RopeDelivery;

/// <summary>
/// The aim line's last two forecasts, each with its key. Held at its tension the rope swings between two states a frame
/// apart (its rest length a change of the tension keeping longer, then shorter again), and a release in each sends the
/// box its own way: keeping both, the line shows each state's own forecast while the rope swings and neither is made
/// again. A new forecast takes the place of the one recalled less recently. The paths are made with the line, and
/// again only when the path's length changes.
/// </summary>
internal sealed class ForecastMemory(int pathLength)
{
    private readonly Entry[] _entries = [new(pathLength), new(pathLength)];
    private int _older;

    /// <summary>The path of a kept forecast whose key matches <paramref name="now"/>; false when there is none.</summary>
    public bool TryRecall(in ForecastKey now, out ReadOnlySpan<Vector3> path)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            var entry = _entries[i];
            if (entry.Key is not { } key || !key.Matches(now)) continue;
            _older = 1 - i;
            path = entry.Path.AsSpan(0, entry.Count);
            return true;
        }
        path = default;
        return false;
    }

    /// <summary>
    /// Room of <paramref name="length"/> points for the forecast of <paramref name="key"/>, in place of the one recalled
    /// less recently; <see cref="Keep"/> then says how many points it filled. A null key is never recalled.
    /// </summary>
    public Span<Vector3> Make(ForecastKey? key, int length)
    {
        var entry = _entries[_older];
        if (entry.Path.Length != length) entry.Path = new Vector3[length];
        entry.Key = key;
        entry.Count = 0;
        return entry.Path;
    }

    /// <summary>Keeps the forecast <see cref="Make"/> gave room for, of <paramref name="count"/> points, and gives its path.</summary>
    public ReadOnlySpan<Vector3> Keep(int count)
    {
        var entry = _entries[_older];
        entry.Count = count;
        _older = 1 - _older;
        return entry.Path.AsSpan(0, count);
    }

    private sealed class Entry(int pathLength)
    {
        public ForecastKey? Key;
        public Vector3[] Path = new Vector3[pathLength];
        public int Count;
    }
}
