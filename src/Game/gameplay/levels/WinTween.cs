using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The win screen's entrance: fade in, then a scale and a rotation punch together.</summary>
public class WinTween : Behaviour
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        var sequence = Tweens.Sequence();
        if (image is not null) sequence.Append(image.TweenFade(1f, 0.2f));
        sequence.Append(Transform.TweenPunchScale(new Vector3(0f, 0.08f, 0f), 2f, 10, 1f));
        sequence.Join(Transform.TweenPunchRotation(new Vector3(10f, 15f, 5f), 2f, 10, 1f));
    }
}
