namespace Engine;

/// <summary>
/// A timed change driven by the tween system: a single value (a tweener) or a <see cref="Sequence"/>
/// of them. Tweens are pooled: once killed, the object is reused for a later tween, so keep a
/// <see cref="TweenHandle"/> (see <see cref="Handle"/>) rather than the tween itself when it must be
/// reached after it may have ended. Settings are chained with the extensions in <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onUpdate;
    private Action? _onStepComplete;

    // The loop that was last drawn; -1 before the first draw since the start (or a restart).
    private int _renderedLoop = -1;

    private protected Tween(TweenSystem system) => System = system;

    internal TweenSystem System { get; }

    /// <summary>Bumped every time the object is reused, so handles to an earlier tween go inert.</summary>
    internal int Version { get; private set; }

    internal Sequence? Parent { get; set; }

    internal bool Active { get; private set; }

    internal bool Started { get; private set; }

    internal bool Playing { get; set; }

    /// <summary>The end of the last loop has been reached.</summary>
    internal bool Finished { get; private set; }

    internal float LoopDuration { get; set; }

    internal int Loops { get; set; } = 1;

    internal LoopType LoopKind { get; set; }

    internal float Delay { get; set; }

    internal Ease EaseKind { get; set; }

    internal bool Unscaled { get; set; }

    internal bool Relative { get; set; }

    internal bool Snapping { get; set; }

    internal bool AutoKill { get; set; } = true;

    private float _delayElapsed;
    private double _elapsed;
    private int _completedLoops;

    public object? Id { get; internal set; }

    public object? Target { get; internal set; }

    /// <summary>A handle that controls this tween only while it lives, and goes inert once the object is reused.</summary>
    public TweenHandle Handle => new(this);

    /// <summary>Time of one loop plus the delay, inside a sequence (endless loops count once there).</summary>
    internal float SpanInSequence => Delay + LoopDuration * Math.Max(Loops, 1);

    private double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)LoopDuration * Loops;

    public bool IsActive() => Active;

    /// <summary>Running and not paused; a tween inside a sequence plays with its sequence.</summary>
    public bool IsPlaying() => Active && (Parent?.IsPlaying() ?? Playing && !Finished);

    /// <summary>Length in seconds, without the delay; infinity for endless loops when <paramref name="includeLoops"/>.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? LoopDuration : Loops < 0 ? float.PositiveInfinity : LoopDuration * Loops;

    /// <summary>Time played since the start, without the delay; within the current loop unless <paramref name="includeLoops"/>.</summary>
    public float Elapsed(bool includeLoops = true) =>
        includeLoops ? (float)_elapsed : Finished ? LoopDuration : (float)(_elapsed - _completedLoops * (double)LoopDuration);

    public int CompletedLoops() => _completedLoops;

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and fires OnComplete. A tween inside a sequence is ended by its sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (!Active || Parent is not null) return;
        if (complete) Complete();
        if (Active) End(fireKill: true);
    }

    /// <summary>Jumps to the end and fires OnComplete; endless loops have no end, so they are left as they are.</summary>
    public void Complete()
    {
        if (!Active || Parent is not null || Loops < 0) return;
        EnsureStarted();
        MoveTo(TotalDuration, sequenceCallbacks: false);
        if (AutoKill && Active) End(fireKill: true);
    }

    /// <summary>Jumps to a time (loops included, delay skipped); pauses there unless <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Active || Parent is not null) return;
        EnsureStarted();
        MoveTo(Math.Max(0f, time), sequenceCallbacks: false);
        Playing = andPlay;
    }

    public void Pause()
    {
        if (Active && Parent is null) Playing = false;
    }

    public void Play()
    {
        if (Active && Parent is null) Playing = true;
    }

    /// <summary>Back to the start values, the delay waited again, and playing.</summary>
    public void Restart()
    {
        if (!Active || Parent is not null) return;
        if (Started)
        {
            MoveTo(0, sequenceCallbacks: false);
            OnRewound();
        }
        _delayElapsed = 0f;
        Playing = true;
    }

    internal void SetOnComplete(Action? action) => _onComplete = action;

    internal void SetOnKill(Action? action) => _onKill = action;

    internal void SetOnUpdate(Action? action) => _onUpdate = action;

    internal void SetOnStepComplete(Action? action) => _onStepComplete = action;

    /// <summary>Takes the object from the pool for a new tween.</summary>
    internal void Activate(float duration, Ease ease)
    {
        Active = true;
        Playing = true;
        LoopDuration = Math.Max(0f, float.IsFinite(duration) ? duration : 0f);
        EaseKind = ease;
    }

    /// <summary>One frame of a tween the system drives directly.</summary>
    internal void Advance(float deltaTime)
    {
        if (!Playing || Finished) return;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < Delay) return;
            deltaTime = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        EnsureStarted();
        MoveTo(_elapsed + deltaTime, sequenceCallbacks: true);
        Raise(_onUpdate);
    }

    /// <summary>Places a tween inside a sequence at a time measured from where the sequence put it.</summary>
    internal void SeekInSequence(double localTime, bool callbacks)
    {
        var time = localTime - Delay;
        if (time < 0)
        {
            if (!Started) return;
            time = 0;
        }
        EnsureStarted();
        MoveTo(time, callbacks);
        if (callbacks) Raise(_onUpdate);
    }

    /// <summary>Ends the tween without completing it (its target is gone or the whole system is cleared).</summary>
    internal void End(bool fireKill)
    {
        if (!Active) return;
        Active = false;
        Playing = false;
        if (fireKill) Raise(_onKill);
    }

    /// <summary>Returns every setting to its default before the object goes back to the pool.</summary>
    internal virtual void ResetForReuse()
    {
        Version++;
        Parent = null;
        Active = Started = Playing = Finished = false;
        LoopDuration = 0f;
        Loops = 1;
        LoopKind = LoopType.Restart;
        Delay = 0f;
        EaseKind = Ease.Linear;
        Unscaled = Relative = Snapping = false;
        AutoKill = true;
        _delayElapsed = 0f;
        _elapsed = 0;
        _completedLoops = 0;
        _renderedLoop = -1;
        _onComplete = _onKill = _onUpdate = _onStepComplete = null;
        Id = Target = null;
    }

    /// <summary>True when the target (or, in a sequence, any tween's target) is a destroyed object.</summary>
    internal virtual bool HasDestroyedTarget() => Target is EngineObject target && !target.IsAlive();

    /// <summary>After a restart has put everything back at the start values.</summary>
    private protected virtual void OnRewound() { }

    /// <summary>First start: start values are read now (after the delay, or when a sequence reaches the tween).</summary>
    private protected abstract void OnStart();

    /// <summary>Draws the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, float position, bool sequenceCallbacks);

    private void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        _delayElapsed = Delay;
        if (LoopDuration <= 0f) Loops = 1;
        OnStart();
    }

    private void MoveTo(double time, bool sequenceCallbacks)
    {
        var total = TotalDuration;
        time = Math.Clamp(time, 0, total);
        var completedBefore = _completedLoops;
        var (loop, position) = LoopAt(time);
        if (loop > _renderedLoop && _renderedLoop >= 0)
            Render(_renderedLoop, LoopDuration, sequenceCallbacks);
        Render(loop, position, sequenceCallbacks);
        _renderedLoop = loop;
        _elapsed = time;
        _completedLoops = time >= total ? Loops : LoopDuration > 0f ? (int)Math.Min(time / LoopDuration, int.MaxValue) : 0;

        if (!Active) return;
        var callbacks = sequenceCallbacks || Parent is null;
        if (callbacks && _onStepComplete is not null)
        {
            for (var i = completedBefore; i < _completedLoops; i++) Raise(_onStepComplete);
        }
        var wasFinished = Finished;
        Finished = time >= total;
        if (Finished && !wasFinished && callbacks) Raise(_onComplete);
    }

    private (int Loop, float Position) LoopAt(double time)
    {
        if (time >= TotalDuration) return (Loops - 1, LoopDuration);
        if (LoopDuration <= 0f) return (0, 0f);
        var loop = (int)Math.Min(time / LoopDuration, int.MaxValue - 1);
        if (Loops > 0) loop = Math.Min(loop, Loops - 1);
        return (loop, (float)(time - loop * (double)LoopDuration));
    }

    private protected static void Raise(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "tween callback");
        }
    }
}
