using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A rotating obstacle: swings from its start pose to its end pose, holds, swings back, forever; it is
/// solid from the start of the swing out to the end of each loop. The loop's easing warps its whole
/// timeline, so the steps run faster towards the end of the loop.
/// </summary>
public class ObstacleTween : LoopingObstacle
{
    protected override void Start()
    {
        if (RotationStart is null || RotationEnd is null) return;
        var steps = ObstaclePattern.Rotating(Singleton<GameManager>.Instance!.ObstaclePatternNum);
        var loop = Tweens.Sequence();
        loop.Append(Transform.TweenRotate(RotationStart.Rotation, steps.ToStart));
        loop.AppendCallback(EnableCollider);
        loop.Append(Transform.TweenRotate(RotationEnd.Rotation, steps.ToEnd));
        loop.SetEase(Ease.InOutQuad);
        loop.Append(Transform.TweenRotate(RotationEnd.Rotation, steps.Hold));
        loop.Append(Transform.TweenRotate(RotationStart.Rotation, steps.Back));
        loop.SetEase(Ease.InQuad);
        loop.AppendCallback(DisableCollider);
        loop.SetLoops(-1, LoopType.Restart);
        sequence = loop.Handle;
    }
}
