using System.Numerics;
using Engine;

namespace VelmoraSDKSlim.MenuManagerV1;

/// <summary>
/// A menu screen that animates: on open its backdrop fades in and its card rises into place; on close
/// both run back before the screen is switched off. The menu manager hears the end of each sequence only
/// when its animation ends. The animation runs on real time, so a screen opened while the game's time
/// stands still (a pause) still moves. While it shows, its full-screen backdrop takes every press.
/// Without a backdrop and a card it opens and closes at once, like any screen.
/// </summary>
public class SlidingMenuScreen : MenuScreenBase
{
    public const float OpenSeconds = 0.28f;
    public const float CloseSeconds = 0.2f;

    /// <summary>How far below its place the card starts, in canvas units.</summary>
    public const float Rise = 160f;

    public Image? Backdrop;
    public RectTransform? Card;

    private float m_BackdropAlpha = -1f;
    private Vector2 m_CardPosition;
    private Sequence? m_Animation;

    /// <summary>True from the start of an open or close sequence until its animation ends.</summary>
    public bool IsAnimating => m_Animation is not null;

    protected override void OpenAnim()
    {
        if (Backdrop is null || Card is null)
        {
            base.OpenAnim();
            return;
        }
        Remember();
        GameObject.SetActive(true);
        Backdrop!.Alpha = 0f;
        Card!.AnchoredPosition = m_CardPosition - new Vector2(0f, Rise);
        Animate(m_BackdropAlpha, m_CardPosition, OpenSeconds, Ease.OutBack, OnScreenOpenEnd);
    }

    protected override void CloseAnim()
    {
        if (Backdrop is null || Card is null || !GameObject.ActiveSelf)
        {
            // Nothing to animate on a screen that is not shown.
            base.CloseAnim();
            return;
        }
        Remember();
        Animate(0f, m_CardPosition - new Vector2(0f, Rise), CloseSeconds, Ease.InQuad, () =>
        {
            GameObject.SetActive(false);
            Backdrop!.Alpha = m_BackdropAlpha;
            Card!.AnchoredPosition = m_CardPosition;
            OnScreenCloseEnd();
        });
    }

    // The look the designer gave is taken once, before the first animation changes it.
    private void Remember()
    {
        if (m_BackdropAlpha >= 0f) return;
        m_BackdropAlpha = Backdrop!.Alpha;
        m_CardPosition = Card!.AnchoredPosition;
    }

    private void Animate(float alpha, Vector2 cardPosition, float seconds, Ease ease, Action ended)
    {
        // The animation it replaces ends where it is, without its end step.
        var replaced = m_Animation;
        m_Animation = null;
        replaced?.Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(Backdrop!.TweenFade(alpha, seconds));
        sequence.Join(Card!.TweenAnchorPos(cardPosition, seconds).SetEase(ease));
        // A game reset kills every tween; the screen then takes its end look at once, so the menu
        // manager still hears the end of the sequence.
        void Finish()
        {
            if (!ReferenceEquals(m_Animation, sequence)) return;
            m_Animation = null;
            Backdrop!.Alpha = alpha;
            Card!.AnchoredPosition = cardPosition;
            ended();
        }
        sequence.SetUpdate(true).OnComplete(Finish).OnKill(Finish);
        m_Animation = sequence;
    }
}
