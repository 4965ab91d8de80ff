using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The lose screen's entrance: fade in, then a small scale punch.</summary>
public class LoseTween : Behaviour
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        var sequence = Tweens.Sequence();
        if (image is not null) sequence.Append(image.TweenFade(1f, 0.2f));
        sequence.Append(Transform.TweenPunchScale(new Vector3(0f, 0.05f, 0f), 1f, 10, 1f));
    }
}
