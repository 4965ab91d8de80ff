using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A catcher only: a box it holds (<c>CanHold5</c>) cannot be launched again, so after a short hold it
/// hands the box on to the customer beside it, or, with no customer to hand to, drops it to the floor
/// where the ground character fetches it. Either way the level goes on.
/// </summary>
public class DeliveryMan4 : Catcher
{
    private const float HandOnDelay = 0.6f;
    private const float HandOnSeconds = 0.5f;

    // Long enough for a dropped box to fall out of the volume before it can be caught again.
    private const float DropSeconds = 1f;

    /// <summary>Designer-set: the customer's hold point the box is handed to.</summary>
    public GameObject? HandOnTarget;

    private protected override ref bool HoldFlag(GameManager game) => ref game.CanHold5;

    private protected override bool EasesWeight => true;

    private protected override bool UprightsEveryStep => true;

    public override void BoxKinematic()
    {
        base.BoxKinematic();
        Invoke(nameof(HandOn), HandOnDelay);
    }

    public void HandOn()
    {
        var game = Game;
        if (game.Win || game.Lose || !game.CanHold5 || Delivery is null || DeliveryRB is not { IsKinematic: true }) return;
        if (HandOnTarget is not null)
        {
            // The customer takes the box as soon as it is inside its volume.
            Delivery.Transform.TweenMove(HandOnTarget.Transform.Position, HandOnSeconds).SetEase(Ease.InOutQuad);
            return;
        }
        if (GetComponent<BoxCollider>() is { } volume)
        {
            volume.Enabled = false;
            Invoke(nameof(CatchAgain), DropSeconds);
        }
        game.CanHold5 = false;
        game.CanShoot = false;
        DeliveryRB.IsKinematic = false;
    }

    public void CatchAgain()
    {
        if (GetComponent<BoxCollider>() is { } volume) volume.Enabled = true;
    }
}
