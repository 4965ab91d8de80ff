using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The win screen's entrance, each time it is shown: a fade in, then a scale and a rotation punch together. The fade is
/// played here frame by frame, so the banner comes up whatever becomes of the punches.
/// </summary>
public class WinTween : Behaviour
{
    private const float FadeSeconds = 0.2f;

    private Image? m_Image;
    private float m_Age;

    protected override void OnEnable()
    {
        m_Image ??= GetComponent<Image>();
        m_Age = 0f;
        m_Image?.Alpha = 0f;
        // A punch cut short when the screen was put away ends at its rest first, so this one starts from there.
        Tweens.Kill(Transform, complete: true);
        Transform.TweenPunchScale(new Vector3(0f, 0.08f, 0f), 2f, 10, 1f).SetDelay(FadeSeconds);
        Transform.TweenPunchRotation(new Vector3(10f, 15f, 5f), 2f, 10, 1f).SetDelay(FadeSeconds);
    }

    protected override void Update()
    {
        if (m_Age >= FadeSeconds) return;
        m_Age += Time.DeltaTime;
        m_Image?.Alpha = Math.Min(1f, m_Age / FadeSeconds);
    }
}
