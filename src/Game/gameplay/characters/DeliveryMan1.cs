using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A catcher the player can launch from again; holds with <c>CanHold</c>.</summary>
public class DeliveryMan1 : Catcher
{
    private protected override ref bool HoldFlag(GameManager game) => ref game.CanHold;

    private protected override float FollowSeconds => 0.6f;
}
