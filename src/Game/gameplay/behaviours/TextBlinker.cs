/*
 * Tweens the label's colour from Initial to Final under AnimatorBase's control, and does nothing
 * to the colour when Text is null.
 */
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Blinks a label's colour between <see cref="Initial"/> and <see cref="Final"/>.</summary>
public class TextBlinker : AnimatorBase
{
    public Color Initial;
    public Color Final;
    public Text? Text;

    protected override void Awake()
    {
        base.Awake();
        if (Text is not null) Text.Color = Initial;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        // Final is a target colour and not an offset, so IsRelative is deliberately bypassed.
        if (Text is not null) Play(Text.TweenColor(Final, Duration), relative: false);
    }

    public override void ResetValues()
    {
        base.ResetValues();
        if (Text is not null) Text.Color = Initial;
    }
}
