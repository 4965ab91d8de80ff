/*
 * Tweens the local scale to FinalScale and restores the scale recorded in Awake on reset.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Scales its object to <see cref="FinalScale"/>.</summary>
public class Scaler : AnimatorBase
{
    private Vector3 m_InitialScale;
    public Vector3 FinalScale;

    protected override void Awake()
    {
        base.Awake();
        m_InitialScale = Transform.LocalScale;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        Play(Transform.TweenScale(FinalScale, Duration), IsRelative);
    }

    public override void ResetValues()
    {
        // Stopping completes the tween and may leave the final scale, so the recorded one is
        // written last.
        base.ResetValues();
        Transform.LocalScale = m_InitialScale;
    }
}
