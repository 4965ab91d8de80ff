namespace Engine;

/// <summary>
/// Delayed and repeating calls of a component's method by name, on game time: a time scale of 0
/// freezes them. Due calls run once per frame, in order of due time, then of scheduling.
/// </summary>
internal sealed class InvokeScheduler(GameClock clock)
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = string.Empty;
        public Action<Behaviour> Call = null!;
        public double Due;
        public float RepeatRate;
        public long Sequence;
        public bool Cancelled;
    }

    // A comparison rather than a comparer: sorting with a comparer wraps it in a new delegate each time.
    private static readonly Comparison<Entry> ByDue = (a, b) =>
    {
        var byDue = a.Due.CompareTo(b.Due);
        return byDue != 0 ? byDue : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private readonly Stack<Entry> _pool = new();
    private long _sequence;

    public void Schedule(Behaviour target, string methodName, float delay, float repeatRate)
    {
        var call = MethodByName.Call(target.GetType(), methodName);
        if (call is null)
        {
            Log.Error($"{target.GetType().Name} on '{target.GameObject.Name}' has no parameterless method '{methodName}' to call.");
            return;
        }
        var entry = _pool.Count > 0 ? _pool.Pop() : new Entry();
        entry.Target = target;
        entry.Name = methodName;
        entry.Call = call;
        entry.Due = clock.TimeAsDouble + Math.Max(0f, delay);
        entry.RepeatRate = repeatRate;
        entry.Sequence = ++_sequence;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Target != target || (methodName is not null && entry.Name != methodName)) continue;
            entry.Cancelled = true;
            _entries.RemoveAt(i);
            if (!_due.Contains(entry)) Recycle(entry);
        }
    }

    public bool IsInvoking(Behaviour target, string? methodName)
    {
        foreach (var entry in _entries)
        {
            if (entry.Target == target && (methodName is null || entry.Name == methodName)) return true;
        }
        return false;
    }

    public void RunDue()
    {
        var now = clock.TimeAsDouble;
        foreach (var entry in _entries)
        {
            if (entry.Due <= now) _due.Add(entry);
        }
        if (_due.Count == 0) return;
        _due.Sort(ByDue);
        foreach (var entry in _due)
        {
            if (entry.Cancelled) continue;
            if (entry.RepeatRate > 0f) entry.Due += entry.RepeatRate;
            else _entries.Remove(entry);
            if (entry.Target.IsDestroyed) continue;
            try
            {
                entry.Call(entry.Target);
            }
            catch (Exception exception)
            {
                entry.Target.ReportStepFailure(exception, entry.Name);
            }
        }
        foreach (var entry in _due)
        {
            if (entry.Cancelled || !_entries.Contains(entry)) Recycle(entry);
        }
        _due.Clear();
    }

    /// <summary>Moves every pending call's due time by <paramref name="offset"/>, as when game time starts again.</summary>
    public void Shift(double offset)
    {
        foreach (var entry in _entries) entry.Due += offset;
    }

    private void Recycle(Entry entry)
    {
        entry.Target = null!;
        entry.Call = null!;
        _pool.Push(entry);
    }
}
