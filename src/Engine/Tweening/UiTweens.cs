/*
 * Extension methods that start tweens on interface elements by naming a TweenProperty, so no
 * getter or setter delegates are needed. Each packs its end value into a Vector4 and reaches
 * Tweens.Start, single numbers by way of Scalar. The returned tween is already listed in the
 * current world's TweenSystem, so chain its settings right after the call.
 */
using System.Numerics;

namespace Engine;

/// <summary>Tweens of user-interface elements; the element (component) is their target.</summary>
public static class UiTweens
{
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.Start(TweenProperty.GraphicColor, TweenValueKind.Color, graphic, TweenAccess.FromColor(end), duration);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) => Scalar(TweenProperty.GraphicAlpha, graphic, alpha, duration);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Start(TweenProperty.AnchorPosition, TweenValueKind.Vector2, rect, new Vector4(end, 0f, 0f), duration);

    public static Tween TweenAnchorPosX(this RectTransform rect, float end, float duration) => Scalar(TweenProperty.AnchorPositionX, rect, end, duration);

    public static Tween TweenAnchorPosY(this RectTransform rect, float end, float duration) => Scalar(TweenProperty.AnchorPositionY, rect, end, duration);

    /// <summary>
    /// Snapping rounds each value written, the last one included, so an end of 2.5 lands on 2.
    /// </summary>
    public static Tween TweenValue(this Slider slider, float end, float duration, bool snapping = false) =>
        Scalar(TweenProperty.SliderValue, slider, end, duration).SetSnapping(snapping);

    public static Tween TweenFillAmount(this Image image, float end, float duration) => Scalar(TweenProperty.FillAmount, image, end, duration);

    /// <summary>
    /// Only X carries the number. Tweens.Start throws on a null target before it rents a tweener.
    /// </summary>
    private static Tween Scalar(TweenProperty property, Component target, float end, float duration) =>
        Tweens.Start(property, TweenValueKind.Float, target, new Vector4(end, 0f, 0f, 0f), duration);
}
