namespace Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. An easing set on the sequence warps that whole
/// timeline (position = length × ease(elapsed ÷ length) in each loop); the tweens inside keep their own.
/// A sequence is built before it starts; tweens added to it are driven by it alone from then on.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastPlacedAt;

    // Where the next appended tween goes: the end of the tweens and intervals so far. A callback
    // inserted past it lengthens the sequence but does not push later appends back.
    private float _appendAt;

    // Timeline position last drawn; below zero before the start of the current loop.
    private double _cursor = -1;
    private int _cursorLoop = -1;

    internal Sequence(TweenSystem system) : base(system) { }

    public Sequence Append(Tween tween) => Place(_appendAt, tween);

    /// <summary>Runs the tween together with the tween or callback placed last.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    public Sequence Insert(float atTime, Tween tween) => Place(Math.Max(0f, atTime), tween);

    /// <summary>Puts the tween at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Adopt(tween);
        var shift = tween.SpanInSequence;
        for (var i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + shift };
        LoopDuration += shift;
        _appendAt += shift;
        _lastPlacedAt = 0f;
        _items.Insert(0, new Item(0f, tween, null));
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (Started || !Active || !(interval > 0f) || !float.IsFinite(interval)) return this;
        _appendAt += interval;
        LoopDuration = Math.Max(LoopDuration, _appendAt);
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_appendAt, callback);

    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0f, atTime), callback);

    internal override void ResetForReuse()
    {
        foreach (var item in _items)
        {
            if (item.Tween is { } child) System.Recycle(child);
        }
        _items.Clear();
        _lastPlacedAt = 0f;
        _appendAt = 0f;
        _cursor = -1;
        _cursorLoop = -1;
        base.ResetForReuse();
    }

    private Sequence Place(float start, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Adopt(tween);
        _items.Add(new Item(start, tween, null));
        _lastPlacedAt = start;
        _appendAt = Math.Max(_appendAt, start + tween.SpanInSequence);
        LoopDuration = Math.Max(LoopDuration, _appendAt);
        return this;
    }

    private Sequence PlaceCallback(float time, Action callback)
    {
        if (Started || !Active || callback is null) return this;
        _items.Add(new Item(time, null, callback));
        _lastPlacedAt = time;
        LoopDuration = Math.Max(LoopDuration, time);
        return this;
    }

    private bool CanAdd(Tween? tween)
    {
        if (tween is null || !Active || Started) return false;
        if (tween == this || !tween.Active || tween.Started || tween.Parent is not null || tween.System != System)
        {
            Log.Warning("A tween can join a sequence only before it starts, once, and never its own sequence.");
            return false;
        }
        return true;
    }

    private void Adopt(Tween tween)
    {
        tween.Parent = this;
        if (tween.Loops < 0) tween.Loops = 1;
    }

    internal override bool HasDestroyedTarget()
    {
        if (base.HasDestroyedTarget()) return true;
        foreach (var item in _items)
        {
            if (item.Tween?.HasDestroyedTarget() == true) return true;
        }
        return false;
    }

    // Callbacks at the very start fire again after a restart.
    private protected override void OnRewound() => _cursor = -1;

    private protected override void OnStart()
    {
        // Stable insertion sort by start time, so the timeline is walked in order and equal times keep their order.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    private protected override void Render(int loop, float position, bool sequenceCallbacks)
    {
        var length = LoopDuration;
        var local = LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? length - position : position;
        var timeline = length > 0f ? Math.Clamp(length * Easing.Evaluate(EaseKind, local / length), 0f, length) : 0f;
        if (loop != _cursorLoop)
        {
            if (_cursorLoop >= 0 && LoopKind != LoopType.Yoyo)
            {
                Rewind();
                _cursor = -1;
            }
            _cursorLoop = loop;
        }
        if (timeline >= _cursor) MoveForward(_cursor, timeline, sequenceCallbacks);
        else MoveBackward(_cursor, timeline, sequenceCallbacks);
        _cursor = timeline;
    }

    private void MoveForward(double from, double to, bool callbacks)
    {
        for (var i = 0; i < _items.Count && Active; i++)
        {
            var item = _items[i];
            if (item.Callback is { } callback)
            {
                if (callbacks && from < item.Start && item.Start <= to) Raise(callback);
                continue;
            }
            var child = item.Tween!;
            if (to < item.Start || from >= item.Start + child.SpanInSequence) continue;
            child.SeekInSequence(to - item.Start, callbacks);
        }
    }

    private void MoveBackward(double from, double to, bool callbacks)
    {
        for (var i = _items.Count - 1; i >= 0 && Active; i--)
        {
            var item = _items[i];
            if (item.Callback is { } callback)
            {
                if (callbacks && to <= item.Start && item.Start < from) Raise(callback);
                continue;
            }
            var child = item.Tween!;
            if (from < item.Start || to > item.Start + child.SpanInSequence) continue;
            child.SeekInSequence(Math.Max(0, to - item.Start), callbacks);
        }
    }

    // Back to the start of the timeline for the next loop: every started tween returns to its start values.
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { Started: true } child) child.SeekInSequence(0, callbacks: false);
        }
    }

    private readonly record struct Item(float Start, Tween? Tween, Action? Callback);
}
