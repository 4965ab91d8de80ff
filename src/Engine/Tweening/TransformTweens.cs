using System.Numerics;

namespace Engine;

/// <summary>Tweens of a transform; the transform is their target, so <c>Tweens.Kill(transform)</c> ends them.</summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tweens.Start(TweenProperty.Position, TweenValueKind.Vector3, transform, new Vector4(end, 0f), duration);

    public static Tween TweenMoveX(this Transform transform, float end, float duration) => Axis(TweenProperty.PositionX, transform, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) => Axis(TweenProperty.PositionY, transform, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) => Axis(TweenProperty.PositionZ, transform, end, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tweens.Start(TweenProperty.LocalPosition, TweenValueKind.Vector3, transform, new Vector4(end, 0f), duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => Axis(TweenProperty.LocalPositionX, transform, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => Axis(TweenProperty.LocalPositionY, transform, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => Axis(TweenProperty.LocalPositionZ, transform, end, duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Tweens.Start(TweenProperty.Rotation, TweenValueKind.Quaternion, transform, Tweener.FromQuaternion(end), duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Tweens.Start(TweenProperty.LocalRotation, TweenValueKind.Quaternion, transform, Tweener.FromQuaternion(end), duration);

    /// <summary>
    /// Adds Euler angles (degrees, any size, so whole turns count) about the object's own axes to its
    /// local rotation, or to its world rotation when <paramref name="local"/> is false. Incremental
    /// loops keep turning.
    /// </summary>
    public static Tween TweenRotateBy(this Transform transform, Vector3 eulerDegrees, float duration, bool local = true) =>
        Tweens.Start(local ? TweenProperty.RotateByLocal : TweenProperty.RotateByWorld, TweenValueKind.Vector3, transform, new Vector4(eulerDegrees, 0f), duration);

    /// <summary>Turns the forward axis towards a world point (world up), the direction taken when the tween starts.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 point, float duration) =>
        Tweens.Start(TweenProperty.LookAt, TweenValueKind.Quaternion, transform, new Vector4(point, 0f), duration);

    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.Start(TweenProperty.LocalScale, TweenValueKind.Vector3, transform, new Vector4(end, 0f), duration);

    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Shakes the local position about where it starts, with <paramref name="vibrato"/> swings fading out, and ends exactly there.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.StartPunch(TweenProperty.PunchPosition, transform, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.StartPunch(TweenProperty.PunchScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local rotation by Euler angles (degrees) about where it starts, and ends exactly there.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.StartPunch(TweenProperty.PunchRotation, transform, punch, duration, vibrato, elasticity);

    private static Tween Axis(TweenProperty property, Transform transform, float end, float duration) =>
        Tweens.Start(property, TweenValueKind.Float, transform, new Vector4(end, 0f, 0f, 0f), duration);
}
