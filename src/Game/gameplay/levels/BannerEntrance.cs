using Engine;

namespace RopeDelivery;

/// <summary>
/// A level-end banner's entrance, each time it is shown: a fade in, then the banner's own punch. The fade is played here
/// frame by frame, so the banner comes up whatever becomes of the punch.
/// </summary>
public abstract class BannerEntrance : Behaviour
{
    protected const float FadeSeconds = 0.2f;

    private Image? m_Image;
    private float m_Age;

    protected override void OnEnable()
    {
        m_Image ??= GetComponent<Image>();
        m_Age = 0f;
        m_Image?.Alpha = 0f;
        // A punch cut short when the screen was put away ends at its rest first, so this one starts from there.
        Tweens.Kill(Transform, complete: true);
        Punch();
    }

    /// <summary>Starts the banner's punch, to begin once the fade is done.</summary>
    protected abstract void Punch();

    protected override void Update()
    {
        if (m_Age >= FadeSeconds) return;
        m_Age += Time.DeltaTime;
        m_Image?.Alpha = Math.Min(1f, m_Age / FadeSeconds);
    }
}
