/*
 * Tweens the object's position from the one recorded in Awake to FinalPosition, with IsLocal
 * choosing local or world space for recording, moving and restoring alike.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Moves its object from where it started to <see cref="FinalPosition"/>, jumping back to the start first.</summary>
public class Mover : AnimatorBase
{
    public bool IsLocal;
    public Vector3 m_InitialPosition;
    public Vector3 FinalPosition;

    protected override void Awake()
    {
        base.Awake();
        m_InitialPosition = IsLocal ? Transform.LocalPosition : Transform.Position;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        // Returns the object to its start before the new tween is created; the base call may just
        // have completed an old tween at its far end.
        ResetValues();
        Play(IsLocal ? Transform.TweenLocalMove(FinalPosition, Duration) : Transform.TweenMove(FinalPosition, Duration), IsRelative);
    }

    public override void ResetValues()
    {
        base.ResetValues();
        if (IsLocal) Transform.LocalPosition = m_InitialPosition;
        else Transform.Position = m_InitialPosition;
    }
}
