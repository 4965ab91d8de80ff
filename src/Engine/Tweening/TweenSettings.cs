namespace Engine;

/// <summary>
/// Chained settings of a tween; each returns the same tween (typed as it was, so a sequence stays a
/// sequence). Settings take effect when the tween starts, so set them right after creating it.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops in all; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.Started) return tween;
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = loopType;
        return tween;
    }

    /// <summary>Waits this many seconds before starting; start values are read when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (!tween.Started) tween.Delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time, also while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>The end value is added to the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Rounds the tweened values to whole numbers.</summary>
    public static T SetSnapping<T>(this T tween, bool snapping) where T : Tween
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Without auto-kill a finished tween stays alive (and can be restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Called when the tween is killed, also after it completed or when its sequence is killed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnStepComplete(action);
        return tween;
    }
}
