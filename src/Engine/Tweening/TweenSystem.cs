namespace Engine;

/// <summary>
/// Drives every running tween once per frame, after the components' frame steps, delayed calls and
/// routines: on game time (frozen at time scale 0), or on unscaled time for tweens set so. Tweens and
/// sequences come from pools that grow on demand, so the steady state allocates nothing.
/// </summary>
public sealed class TweenSystem : IWorldSystem
{
    private const int DefaultTweenerCapacity = 200;
    private const int DefaultSequenceCapacity = 50;

    private readonly List<Tween> _running = new(DefaultTweenerCapacity + DefaultSequenceCapacity);
    private readonly Stack<Tweener> _freeTweeners = new(DefaultTweenerCapacity);
    private readonly Stack<Sequence> _freeSequences = new(DefaultSequenceCapacity);
    private int _tweenersMade;
    private int _sequencesMade;

    public int Order => 100;

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _running)
            {
                if (tween.Active && tween.Parent is null) count++;
            }
            return count;
        }
    }

    /// <summary>Makes sure at least this many tweeners and sequences exist, so starting that many allocates nothing.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        for (; _tweenersMade < tweeners; _tweenersMade++) _freeTweeners.Push(new Tweener(this));
        for (; _sequencesMade < sequences; _sequencesMade++) _freeSequences.Push(new Sequence(this));
        var wanted = Math.Max(tweeners, 0) + Math.Max(sequences, 0);
        if (_running.Capacity < wanted) _running.Capacity = wanted;
    }

    void IWorldSystem.Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens started from a callback during this pass wait for the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++) Step(_running[i], deltaTime, unscaledDeltaTime);
        Sweep();
    }

    void IWorldSystem.Shutdown()
    {
        KillWhere(null, complete: false);
        Sweep();
    }

    internal Tweener RentTweener(float duration)
    {
        Tweener tweener;
        if (_freeTweeners.Count > 0) tweener = _freeTweeners.Pop();
        else
        {
            tweener = new Tweener(this);
            _tweenersMade++;
        }
        tweener.Activate(duration, Tweens.DefaultEase);
        _running.Add(tweener);
        return tweener;
    }

    internal Sequence RentSequence()
    {
        Sequence sequence;
        if (_freeSequences.Count > 0) sequence = _freeSequences.Pop();
        else
        {
            sequence = new Sequence(this);
            _sequencesMade++;
        }
        sequence.Activate(0f, Ease.Linear);
        _running.Add(sequence);
        return sequence;
    }

    internal void Recycle(Tween tween)
    {
        tween.End(fireKill: false);
        tween.ResetForReuse();
        if (tween is Sequence sequence) _freeSequences.Push(sequence);
        else _freeTweeners.Push((Tweener)tween);
    }

    /// <summary>Kills the tweens whose target or id equals <paramref name="targetOrId"/> (every tween when null); returns how many.</summary>
    internal int KillWhere(object? targetOrId, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (!tween.Active || tween.Parent is not null || !Matches(tween, targetOrId)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int CompleteWhere(object targetOrId)
    {
        var completed = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (!tween.Active || tween.Parent is not null || tween.Loops < 0 || !Matches(tween, targetOrId)) continue;
            tween.Complete();
            completed++;
        }
        return completed;
    }

    internal bool IsTweening(object targetOrId)
    {
        foreach (var tween in _running)
        {
            if (tween.Active && tween.Parent is null && Matches(tween, targetOrId)) return true;
        }
        return false;
    }

    private static bool Matches(Tween tween, object? targetOrId) =>
        targetOrId is null || Equals(tween.Target, targetOrId) || Equals(tween.Id, targetOrId) || SameElement(tween.Target, targetOrId);

    // An element's rectangle transform stands for its transform, so either one finds the other's tweens.
    private static bool SameElement(object? target, object targetOrId) => (target, targetOrId) switch
    {
        (RectTransform rect, Transform transform) => rect.IsAlive() && rect.Transform == transform,
        (Transform transform, RectTransform rect) => rect.IsAlive() && rect.Transform == transform,
        _ => false,
    };

    private static void Step(Tween tween, float deltaTime, float unscaledDeltaTime)
    {
        if (!tween.Active || tween.Parent is not null) return;
        if (tween.HasDestroyedTarget())
        {
            // The target was destroyed (for a sequence, the target of a tween inside it): the tween
            // ends quietly, with nothing left to complete.
            tween.End(fireKill: false);
            return;
        }
        try
        {
            var delta = tween.Unscaled ? unscaledDeltaTime : deltaTime;
            if (delta > 0f || !tween.Started) tween.Advance(delta);
            if (tween.Active && tween.Finished && tween.AutoKill) tween.Kill();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "tween update");
            tween.End(fireKill: true);
        }
    }

    // Drops ended tweens (back to the pools) and tweens now owned by a sequence, keeping the order of the rest.
    // Only here, outside every tween's own work, is an object reused, so no callback can see its tween recycled.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.Active && tween.Parent is null) _running[kept++] = tween;
            else if (!tween.Active && tween.Parent is null) Recycle(tween);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
