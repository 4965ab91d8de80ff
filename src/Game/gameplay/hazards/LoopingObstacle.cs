using Engine;

namespace RopeDelivery;

/// <summary>
/// What both obstacle kinds share: the collider they switch, the two marker poses they travel between,
/// and the looping sequence, which ends with the obstacle.
/// </summary>
public abstract class LoopingObstacle : Behaviour
{
    public BoxCollider? Collider;
    public Transform? RotationStart;
    public Transform? RotationEnd;
    private protected TweenHandle sequence;

    protected override void OnDestroy() => sequence.Kill();

    public void EnableCollider()
    {
        if (Collider is not null) Collider.Enabled = true;
    }

    public void DisableCollider()
    {
        if (Collider is not null) Collider.Enabled = false;
    }
}
