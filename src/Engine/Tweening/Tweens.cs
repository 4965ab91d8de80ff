using System.Numerics;

namespace Engine;

/// <summary>
/// Starts and controls tweens in the current world. Tweens start playing at once and are driven by
/// the world's <see cref="TweenSystem"/>, created on first use; a new world starts with no tweens and
/// the default settings.
/// </summary>
public static class Tweens
{
    static Tweens() => StaticState.Register(ResetSettings);

    /// <summary>Easing of new tweens that set none; sequences are linear unless set.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public static int ActiveCount => World.HasCurrent ? World.Current.FindSystem<TweenSystem>()?.ActiveCount ?? 0 : 0;

    private static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Custom(TweenValueKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Custom(TweenValueKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Custom(TweenValueKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    /// <summary>A rotation tween along the shortest arc (spherical interpolation).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Custom(TweenValueKind.Quaternion, getter, setter, Tweener.FromQuaternion(end), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Custom(TweenValueKind.Color, getter, setter, TweenAccess.FromColor(end), duration);

    /// <summary>An empty sequence, playing; fill it before the next frame.</summary>
    public static Sequence Sequence() => System.RentSequence();

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public static int KillAll(bool complete = false) => FindSystem()?.KillWhere(null, complete) ?? 0;

    /// <summary>Kills the tweens whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return FindSystem()?.KillWhere(targetOrId, complete) ?? 0;
    }

    /// <summary>Completes the tweens whose target or id equals <paramref name="targetOrId"/> (not endless ones); returns how many.</summary>
    public static int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return FindSystem()?.CompleteWhere(targetOrId) ?? 0;
    }

    public static bool IsTweening(object targetOrId) => targetOrId is not null && (FindSystem()?.IsTweening(targetOrId) ?? false);

    /// <summary>Makes room for this many tweeners and sequences up front; the pools still grow past it on demand.</summary>
    public static void SetCapacity(int tweeners, int sequences) => System.SetCapacity(tweeners, sequences);

    internal static Tween Start(TweenProperty property, TweenValueKind kind, object target, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweener = System.RentTweener(duration);
        tweener.Setup(kind, property, target, null, null, end);
        return tweener;
    }

    internal static Tween StartPunch(TweenProperty property, Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tweener = (Tweener)Start(property, TweenValueKind.Vector3, target, new Vector4(punch, 0f), duration);
        tweener.SetupPunch(vibrato, elasticity);
        return tweener;
    }

    private static Tween Custom(TweenValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tweener = System.RentTweener(duration);
        tweener.Setup(kind, TweenProperty.Custom, null, getter, setter, end);
        return tweener;
    }

    private static TweenSystem? FindSystem() => World.HasCurrent ? World.Current.FindSystem<TweenSystem>() : null;

    private static void ResetSettings() => DefaultEase = Ease.OutQuad;
}
