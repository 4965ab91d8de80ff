using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>The win screen's entrance: the fade, then a scale and a rotation punch together.</summary>
public class WinTween : BannerEntrance
{
    protected override void Punch()
    {
        Transform.TweenPunchScale(new Vector3(0f, 0.08f, 0f), 2f, 10, 1f).SetDelay(FadeSeconds);
        Transform.TweenPunchRotation(new Vector3(10f, 15f, 5f), 2f, 10, 1f).SetDelay(FadeSeconds);
    }
}
