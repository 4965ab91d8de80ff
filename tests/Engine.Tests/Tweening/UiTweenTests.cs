/*
 * Runs the UI tween shortcuts on images, texts, sliders and their transforms, then reads the
 * animated properties back. Each test builds its elements, starts tweens, lets the inherited Run
 * advance time and compares the result, so expected numbers follow from start value, target and
 * elapsed share. Tweens are found, counted and stopped by the object they belong to or by an id.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

public sealed class UiTweenTests : TweenFixture
{
    [Fact]
    public void Ui_shortcuts_drive_colour_alpha_anchored_position_slider_and_fill()
    {
        var image = new GameObject("image").AddComponent<Image>();
        image.Alpha = 0f;
        image.FillAmount = 0f;
        var label = new GameObject("label").AddComponent<Text>();
        var slider = new GameObject("slider").AddComponent<Slider>();
        var rect = image.RectTransform;
        rect.AnchoredPosition = new Vector2(-100f, 0f);

        image.TweenFade(1f, 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        label.TweenColor(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        rect.TweenAnchorPosX(100f, 1f).SetEase(Ease.Linear);
        rect.TweenAnchorPosY(40f, 1f).SetEase(Ease.Linear);
        slider.TweenValue(0.8f, 1f).SetEase(Ease.Linear);
        Run(0.5f);

        // Half of each one-second linear tween has passed: label alpha from 1 to 0.5 gives 0.75,
        // anchored x from -100 to 100 gives 0, y from 0 to 40 gives 20.
        Near(0.5f, image.Alpha);
        Near(0.5f, image.FillAmount);
        Near(0.5f, label.Color.R);
        Near(0.75f, label.Color.A);
        Near(new Vector3(0f, 20f, 0f), new Vector3(rect.AnchoredPosition, 0f), 0.01f);
        Near(0.4f, slider.Value);
        Assert.True(Tweens.IsTweening(slider));

        Assert.Equal(2, Tweens.Kill(rect));
        rect.TweenAnchorPos(Vector2.Zero, 0.1f);
        // 0.6 s covers both the 0.1 s move and the 0.5 s the other tweens still had to run, so
        // none stays active.
        Run(0.6f);
        Near(new Vector3(0f, 0f, 0f), new Vector3(rect.AnchoredPosition, 0f), 0.01f);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Stopping_the_tweens_of_an_elements_transform_also_stops_its_anchored_moves()
    {
        var panel = new GameObject("panel").AddComponent<Image>();
        var rect = panel.RectTransform;
        rect.TweenAnchorPos(new Vector2(50f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);
        panel.TweenFade(0f, 1f);
        Run(0.2f);
        Assert.True(Tweens.IsTweening(panel.Transform));
        // The count is 1 because the fade belongs to the image, not to its transform.
        Assert.Equal(1, Tweens.Kill(panel.Transform, complete: true));
        Assert.True(Tweens.IsTweening(panel));
    }

    [Fact]
    public void An_unscaled_slide_runs_while_game_time_is_stopped()
    {
        var panel = new GameObject("panel").AddComponent<Image>();
        panel.RectTransform.AnchoredPosition = new Vector2(-200f, 0f);
        Time.TimeScale = 0f;
        panel.RectTransform.TweenAnchorPosX(200f, 0.25f).SetUpdate(true).SetId(4711);
        Assert.True(Tweens.IsTweening(4711));
        Run(0.3f);
        Assert.Equal(200f, panel.RectTransform.AnchoredPosition.X);
    }
}
