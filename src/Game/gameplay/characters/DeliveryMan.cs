using Engine;

namespace RopeDelivery;

/// <summary>
/// The ground character: walks to a box resting on a floor, decides at first contact whether to take
/// it (and again when a loose box comes to rest inside its volume), freezes it after 0.06 s and lifts
/// it 0.4 s later. While a departing box is still in its volume its own body collider blinks off so the
/// box can pass.
/// </summary>
public class DeliveryMan : DeliveryCharacter
{
    private const float GrabInterval = 0.3f;

    // Walking speed, in units a second, while carrying a fetched box back along the floor.
    private const float CarrySpeed = 2.5f;

    private bool carrying;

    public CapsuleCollider? PlayerCollider;
    public bool Entred;
    public float GrabTimer;
    public float holdTimer2;

    protected override void Update()
    {
        var game = Game;
        if (game.GoGrab && Delivery is not null)
        {
            Transform.TweenMoveX(Delivery.Transform.Position.X, 0.6f);
            WalkTowards(Delivery.Transform);
        }
        else if (carrying) Animator?.SetInteger(Engine.Animator.WalkParameter, 1);
        else StandStill();
        Weight.Set(game.CanHold3 ? 1f : 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.DeliveryBox)) Grab(other);
    }

    // The grab decision: hands on the grips, and a loose box is frozen after 0.06 s.
    private void Grab(Collider box)
    {
        var game = Game;
        GrabTimer = GrabInterval;
        holdTimer = 0.15f;
        game.CanHold3 = true;
        game.GoGrab = false;
        box.Transform.TweenRotate(game.CurrentStartRotation, 0.35f).SetEase(Ease.OutQuad);
        Weight.TweenTo(1f, 0.15f);
        BoxGrip.Reach(IK, box.Transform, game.CurrentDeliveryNumber);
        var body = box.AttachedRigidbody;
        if (body is not null && !body.IsKinematic && !game.CanShoot && !game.Lose)
        {
            game.CanShoot = true;
            Invoke(nameof(BoxKinematic), 0.06f);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.DeliveryBox)) return;
        var game = Game;
        // A loose box that came to rest on the floor inside the volume (a weak throw that fell straight
        // back) begins no new contact, so the order to fetch it is taken as a new grab decision.
        if (game.GoGrab && other.AttachedRigidbody is { IsKinematic: false })
        {
            Grab(other);
            return;
        }
        game.GoGrab = false;
        if (game.CanHold3) return;
        GrabTimer -= Time.DeltaTime;
        if (GrabTimer > 0f) return;
        if (PlayerCollider is not null) PlayerCollider.Enabled = false;
        Invoke(nameof(ColliderReEnable), 0.25f);
        GrabTimer = GrabInterval;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.DeliveryBox)) Game.CanHold3 = false;
    }

    public override void BoxKinematic()
    {
        if (DeliveryRB is not null) DeliveryRB.IsKinematic = true;
        SetUpright();
        CancelFetchOrders();
        Invoke(nameof(DelayLift), 0.4f);
    }

    // Orders to fetch the box that it gave while it lay on the floor are void once it is in hand: one
    // arriving later sent the character walking off with its hands empty, the box left where no throw
    // could be made.
    private void CancelFetchOrders()
    {
        Delivery?.GetComponent<DeliveryController>()?.CancelInvoke(nameof(DeliveryController.GoGrab));
        Game.GoGrab = false;
    }

    /// <summary>
    /// Lifts the box; one fetched away from where the level starts it is first carried back there along
    /// the floor. Near a side wall the rope cannot be placed beside the box, and a box thrown from the
    /// edge of the floor falls back into the same hands: from the start every kind of throw works.
    /// </summary>
    public void DelayLift()
    {
        CancelFetchOrders();
        var x = Transform.Position.X;
        var walk = pos.X - x;
        if (MathF.Abs(walk) < 0.01f || Delivery is null || DeliveryStartPos is null)
        {
            LiftBox();
            return;
        }
        var seconds = MathF.Abs(walk) / CarrySpeed;
        carrying = true;
        Transform.TweenMoveX(x + walk, seconds);
        var hold = DeliveryStartPos.Transform.Position;
        Delivery.Transform.TweenMoveX(hold.X + walk, seconds);
        Delivery.Transform.TweenMoveY(hold.Y, 0.3f);
        Invoke(nameof(EndCarry), seconds);
    }

    public void EndCarry() => carrying = false;

    public void ColliderReEnable()
    {
        if (PlayerCollider is not null) PlayerCollider.Enabled = true;
    }

    public void ResetP1() => StandStill();

    public void DelayGrab()
    {
        if (IK is null) return;
        IK.LeftHand.PositionWeight = BoxGrip.HandWeight;
        IK.RightHand.PositionWeight = BoxGrip.HandWeight;
    }

    public void ColliderDelay() { }
}
