using System.Numerics;
using Engine;

namespace FortuneWheel;

/// <summary>Draws the pointer's "isPlay" state: the needle kicks aside while a pin pushes it and springs back once the pin has passed.</summary>
public class PointerTick : Behaviour
{
    // Designer-set.
    public Animator? animator;
    public Transform? needle;
    public float kickAngle = 22f;
    public float degreesPerSecond = 600f;

    private float angle;

    protected override void Update()
    {
        if (animator is null || needle is null) return;
        var target = animator.GetBool(Stopper.PlayParameter) ? kickAngle : 0f;
        angle = MathUtil.MoveTowards(angle, target, degreesPerSecond * Time.DeltaTime);
        needle.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
