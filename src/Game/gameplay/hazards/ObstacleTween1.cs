using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A sliding obstacle: moves between its two marker positions on the same warped loop as the rotating one.</summary>
public class ObstacleTween1 : LoopingObstacle
{
    protected override void Start()
    {
        if (RotationStart is null || RotationEnd is null) return;
        var steps = ObstaclePattern.Sliding(Singleton<GameManager>.Instance!.ObstaclePatternNum);
        var loop = Tweens.Sequence();
        loop.Append(Transform.TweenMove(RotationStart.Position, steps.ToStart));
        loop.Append(Transform.TweenMove(RotationEnd.Position, steps.ToEnd));
        loop.SetEase(Ease.InOutQuad);
        loop.Append(Transform.TweenMove(RotationEnd.Position, steps.Hold));
        loop.Append(Transform.TweenMove(RotationStart.Position, steps.Back));
        loop.SetEase(Ease.InQuad);
        loop.SetLoops(-1, LoopType.Restart);
        sequence = loop.Handle;
    }
}
