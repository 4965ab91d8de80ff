using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A catcher the player can launch from again; holds with <c>CanHold2</c>.</summary>
public class DeliveryMan2 : Catcher
{
    private protected override ref bool HoldFlag(GameManager game) => ref game.CanHold2;
}
