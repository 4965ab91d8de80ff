/*
 * Interpolates one value of a supported kind, held as four floats. Setup fills an instance rented
 * from the pool, OnStart reads the start value and resolves the requested end, and Render then
 * turns each loop position into eased progress, has Evaluate build the value and passes it to
 * TweenAccess.Write. Punch properties also need SetupPunch before they render, because
 * ResetForReuse does not clear vibrato and elasticity.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A tween of one value from its start (read when the tween starts) to an end value. Values of every
/// kind are carried in a <see cref="Vector4"/>; the target and a <see cref="TweenProperty"/> say where
/// they are read and written, so the shortcuts need no closures.
/// </summary>
internal sealed class Tweener : Tween
{
    private TweenValueKind _kind;
    private TweenProperty _property;
    private Delegate? _getter;
    private Delegate? _setter;
    private Vector4 _start;
    /// <summary>
    /// The end as given to Setup, which may be a value, an offset, Euler angles or a point to look
    /// at. OnStart derives _end from it, once chained settings such as Relative are known.
    /// </summary>
    private Vector4 _requestedEnd;
    private Vector4 _end;
    private int _vibrato;
    private float _elasticity;

    internal Tweener(TweenSystem system) : base(system) { }

    internal void Setup(TweenValueKind kind, TweenProperty property, object? target, Delegate? getter, Delegate? setter, Vector4 end)
    {
        _kind = kind;
        _property = property;
        Target = target;
        _getter = getter;
        _setter = setter;
        _requestedEnd = end;
    }

    internal void SetupPunch(int vibrato, float elasticity)
    {
        // At least one half swing, since zero would make the sine in PunchWave zero throughout.
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        // Drops the delegates so that a pooled tweener does not keep the caller's objects alive.
        _getter = _setter = null;
        _property = TweenProperty.Custom;
        _start = _requestedEnd = _end = default;
    }

    private bool IsRotation => _kind == TweenValueKind.Quaternion;

    private bool IsPunch => _property is TweenProperty.PunchPosition or TweenProperty.PunchScale or TweenProperty.PunchRotation;

    private bool IsRotateBy => _property is TweenProperty.RotateByLocal or TweenProperty.RotateByWorld;

    /// <summary>
    /// Punch and rotate-by ends are already offsets that Evaluate applies to the start, so the last
    /// branch ignores Relative for them.
    /// </summary>
    private protected override void OnStart()
    {
        _start = TweenAccess.Read(_property, _kind, Target, _getter);
        if (_property == TweenProperty.LookAt && Target is Transform transform)
        {
            var direction = AsVector3(_requestedEnd) - transform.Position;
            // A point within a millionth of a unit gives no usable direction, so the start
            // rotation is kept.
            _end = direction.LengthSquared() < 1e-12f ? _start : FromQuaternion(MathUtil.LookRotation(direction, Vector3.UnitY));
        }
        else if (IsRotation)
            _end = Relative ? FromQuaternion(AsQuaternion(_start) * AsQuaternion(_requestedEnd)) : _requestedEnd;
        else
            _end = Relative && !IsPunch && !IsRotateBy ? _start + _requestedEnd : _requestedEnd;
    }

    private protected override void Render(int loop, float position, bool sequenceCallbacks)
    {
        if (Target is EngineObject owner && !owner.IsAlive()) return;
        // Odd yoyo loops run backwards: with a LoopDuration of 2, loop 1 at position 0.5 gives
        // local 1.5 and progress 0.75.
        var local = LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? LoopDuration - position : position;
        // A zero duration counts as finished, which avoids dividing by zero.
        var progress = LoopDuration > 0f ? local / LoopDuration : 1f;
        var eased = Easing.Evaluate(EaseKind, progress);
        var increments = LoopKind == LoopType.Incremental ? loop : 0;
        TweenAccess.Write(_property, _kind, Target, _setter, Evaluate(eased, progress, increments));
    }

    /// <summary>
    /// Punch and rotate-by are told apart by property, before the kind is considered. Only
    /// rotate-by and plain values use increments.
    /// </summary>
    private Vector4 Evaluate(float eased, float progress, int increments)
    {
        if (IsPunch)
        {
            var offset = AsVector3(_end) * PunchWave(eased, progress);
            if (_property == TweenProperty.PunchRotation)
                return FromQuaternion(AsQuaternion(_start) * MathUtil.FromEuler(offset));
            return _start + new Vector4(offset, 0f);
        }
        if (IsRotateBy)
            return FromQuaternion(AsQuaternion(_start) * MathUtil.FromEuler(AsVector3(_end) * (eased + increments)));
        if (IsRotation)
            return FromQuaternion(Quaternion.Slerp(AsQuaternion(_start), AsQuaternion(_end), eased));

        var change = _end - _start;
        // From 10 to 15 with increments 2 and eased 0.5, this gives 10 + 5 * 2.5 = 22.5, which
        // snapping rounds to the even 22.
        var value = _start + change * (eased + increments);
        return Snapping ? Round(value) : value;
    }

    // A decaying oscillation that starts and ends at zero; elasticity scales the swings back past the start.
    private float PunchWave(float eased, float progress)
    {
        if (progress >= 1f) return 0f;
        // Vibrato counts half swings: with vibrato 2 and eased 0.75 the wave is -1 * 0.25, and
        // elasticity 0.5 halves it to -0.125.
        var wave = MathF.Sin(MathF.PI * _vibrato * eased) * (1f - eased);
        return wave < 0f ? wave * _elasticity : wave;
    }

    private static Vector4 Round(Vector4 value) =>
        new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z), MathF.Round(value.W));

    internal static Vector3 AsVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    internal static Quaternion AsQuaternion(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    internal static Vector4 FromQuaternion(Quaternion value) => new(value.X, value.Y, value.Z, value.W);
}
