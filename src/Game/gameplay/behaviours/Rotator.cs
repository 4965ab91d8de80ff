/*
 * Turns the object by a tween and puts back the rotation recorded in Awake on reset; IsLocal
 * chooses the space of that recording, while the turn itself is local either way.
 */
using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Turns its object by <see cref="FinalLocalRotation"/> (degrees about its own axes).</summary>
[ExecutionOrder(eExecutionOrderBase.Animator)]
public class Rotator : AnimatorBase
{
    public bool IsLocal;
    private Quaternion m_InitialRotation;
    public Vector3 FinalLocalRotation;

    protected override void Awake()
    {
        base.Awake();
        SetInitialValues();
    }

    /// <summary>
    /// Takes the current rotation as the one to restore, so calling it mid-turn would make that
    /// partial turn the new start.
    /// </summary>
    public void SetInitialValues() => m_InitialRotation = IsLocal ? Transform.LocalRotation : Transform.Rotation;

    public override void StartAnimation()
    {
        base.StartAnimation();
        Play(Transform.TweenRotateBy(FinalLocalRotation, Duration, local: true), IsRelative);
    }

    public override void ResetValues()
    {
        base.ResetValues();
        if (IsLocal) Transform.LocalRotation = m_InitialRotation;
        else Transform.Rotation = m_InitialRotation;
    }
}
