namespace Engine;

/// <summary>
/// A reference to one tween that stays safe after the tween ends: the pooled object may be reused
/// for another tween, and the handle then reports it inactive and controls nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _version = tween?.Version ?? 0;
    }

    /// <summary>The tween while it is the one this handle was made for and still alive; null otherwise.</summary>
    public Tween? Tween => _tween is not null && _tween.Version == _version && _tween.Active ? _tween : null;

    public bool IsActive() => Tween is not null;

    public bool IsPlaying() => Tween?.IsPlaying() ?? false;

    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Complete() => Tween?.Complete();

    public void Goto(float time, bool andPlay = false) => Tween?.Goto(time, andPlay);

    public void Pause() => Tween?.Pause();

    public void Play() => Tween?.Play();

    public void Restart() => Tween?.Restart();

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
