using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The lose screen's entrance: the fade, then a small scale punch.</summary>
public class LoseTween : BannerEntrance
{
    protected override void Punch() => Transform.TweenPunchScale(new Vector3(0f, 0.05f, 0f), 1f, 10, 1f).SetDelay(FadeSeconds);
}
