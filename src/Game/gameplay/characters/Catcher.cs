using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A delivery character that catches the flying box: its hands reach for the grips, the box is turned
/// upright, and after a short hold it is frozen and lifted to the hold point. While the box flies the
/// character slides under it and walks. The kinds differ in their hold flag, follow speed and weighting.
/// </summary>
public abstract class Catcher : DeliveryCharacter
{
    private const float HoldSeconds = 0.08f;

    /// <summary>This kind's own hold flag among the gameplay flags.</summary>
    private protected abstract ref bool HoldFlag(GameManager game);

    private protected virtual float FollowSeconds => 0.7f;

    /// <summary>Kinds that ease their IK weight every frame instead of setting it.</summary>
    private protected virtual bool EasesWeight => false;

    /// <summary>Kinds that keep turning the box upright on every contact step.</summary>
    private protected virtual bool UprightsEveryStep => false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.DeliveryBox)) return;
        var game = Game;
        holdTimer = HoldSeconds;
        HoldFlag(game) = true;
        other.Transform.TweenRotate(game.CurrentStartRotation, 0.4f);
        Weight.TweenTo(1f, 0.1f);
        BoxGrip.Reach(IK, other.Transform, game.CurrentDeliveryNumber);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.DeliveryBox)) return;
        var game = Game;
        if (UprightsEveryStep)
        {
            other.Transform.TweenRotate(game.CurrentStartRotation, 0.4f);
            Weight.TweenTo(1f, 0.15f);
        }
        holdTimer -= Time.DeltaTime;
        HoldFlag(game) = true;
        BoxGrip.Reach(IK, other.Transform, game.CurrentDeliveryNumber);
        var body = other.AttachedRigidbody;
        if (body is not null && !body.IsKinematic && !game.CanShoot && holdTimer <= 0f)
        {
            game.CanShoot = true;
            BoxKinematic();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GameTags.DeliveryBox)) return;
        HoldFlag(Game) = false;
        holdTimer = 0f;
    }

    protected override void Update()
    {
        var game = Game;
        var box = Delivery?.Transform;
        // Under the flying box, but never past the end of the ledge it stands on.
        if (game.Launched && box is not null) Transform.TweenMoveX(StandingX(box.Position.X), FollowSeconds);
        if (game.CanShoot || !game.Launched || box is null) StandStill();
        else WalkTowards(box);
        var holding = HoldFlag(game);
        if (EasesWeight) Weight.TweenTo(holding ? 1f : 0f, holding ? 0.1f : 0.25f);
        else Weight.Set(holding ? 1f : 0f);
    }

    /// <summary>Freezes the box and lifts it to the hold point at once.</summary>
    public override void BoxKinematic()
    {
        if (DeliveryRB is not null) DeliveryRB.IsKinematic = true;
        SetUpright();
        LiftBox();
    }
}
