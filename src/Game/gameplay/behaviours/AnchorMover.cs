/*
 * Tweens the anchored position of the RectTransform found in Awake, while AnimatorBase decides
 * when to play, stop and reset; without a RectTransform nothing is moved.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Moves an anchored user-interface element to <see cref="FinalPosition"/> and back to where it started.</summary>
public class AnchorMover : AnimatorBase
{
    public bool IsLocal;
    private Vector3 m_InitialPosition;
    public Vector3 FinalPosition;
    private RectTransform? m_rectTransform;

    protected override void Awake()
    {
        base.Awake();
        m_rectTransform = GetComponent<RectTransform>();
        if (m_rectTransform is not null) m_InitialPosition = new Vector3(m_rectTransform.AnchoredPosition, 0f);
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        if (m_rectTransform is not null) Play(m_rectTransform.TweenAnchorPos(new Vector2(FinalPosition.X, FinalPosition.Y), Duration), IsRelative);
    }

    public override void ResetValues()
    {
        // The base call completes a running tween, which can leave the element at its end, so the
        // start position has to be written after it.
        base.ResetValues();
        if (m_rectTransform is not null) m_rectTransform.AnchoredPosition = new Vector2(m_InitialPosition.X, m_InitialPosition.Y);
    }
}
