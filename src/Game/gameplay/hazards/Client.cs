/*
 * Ends the level as won while the delivery box is inside the customer's trigger volume. Each
 * contact step raises the win flags on the shared GameManager and keeps the hands on the grips,
 * while the freeze and the move to the hold point run only once, guarded by first. The banner,
 * confetti and end panel then follow through delayed calls.
 */
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The customer: a box inside its volume wins the level. The box is frozen and taken into the hands
/// once; the win banner, the celebration and the end-of-level panel follow on a fixed schedule.
/// </summary>
public class Client : BoxHolder
{
    public GameObject? FX1;
    public GameObject? FX2;
    public GameObject? FX3;
    private GameObject? canvas;
    private bool first;

    protected override void Start()
    {
        canvas = GameObject.FindWithTag(GameTags.Canvas);
        first = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.DeliveryBox)) return;
        var game = Singleton<GameManager>.Instance!;
        // With CanShoot already true, the ground character's Grab does not schedule its own freeze
        // and lift of this box.
        game.CanShoot = true;
        game.isGenerated = true;
        game.Win = true;
        var box = other.Transform;
        if (!first) box.TweenRotate(game.CurrentStartRotation, 0.35f).SetEase(Ease.OutQuad);
        // Repeated on each step because the box goes on moving towards the hold point for 0.3 s
        // after the first one.
        BoxGrip.Reach(IK, box, game.CurrentDeliveryNumber);
        if (!first)
        {
            var body = other.AttachedRigidbody;
            if (body is not null) body.IsKinematic = true;
            if (DeliveryStartPos is not null)
            {
                var hold = DeliveryStartPos.Transform.Position;
                box.TweenMoveX(hold.X, 0.3f);
                box.TweenMoveY(hold.Y, 0.3f);
                box.TweenMoveZ(hold.Z, 0.3f);
            }
            first = true;
        }
        // Queued again on each contact step; the targets only switch objects on, so a repeat finds
        // them already active. Confetti comes first at 0.1 s, then the banner, then the panel.
        Invoke(nameof(Win1), 0.3f);
        Invoke(nameof(Win2), 0.1f);
        Invoke(nameof(Win3), 2f);
    }

    public void Win1() => canvas?.Transform.GetChild(CanvasChildren.WinBanner).GameObject.SetActive(true);

    public void Win2()
    {
        FX2?.SetActive(true);
        FX3?.SetActive(true);
    }

    public void Win3() => canvas?.Transform.GetChild(CanvasChildren.EndPanel).GameObject.SetActive(true);

    public void ResetWeight()
    {
        if (IK is not null) IK.Weight = 0f;
    }

    public void BoxKinematic()
    {
        if (DeliveryRB is not null) DeliveryRB.IsKinematic = true;
        if (Delivery is null || DeliveryStartPos is null) return;
        var hold = DeliveryStartPos.Transform.Position;
        Delivery.Transform.TweenMoveX(hold.X, 0.3f);
        Delivery.Transform.TweenMoveY(hold.Y, 0.3f);
        Delivery.Transform.TweenMoveZ(hold.Z, 0.3f);
    }
}
