using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A catcher the player can launch from again; holds with <c>CanHold4</c> and eases its hands' weight.</summary>
public class DeliveryMan3 : Catcher
{
    private protected override ref bool HoldFlag(GameManager game) => ref game.CanHold4;

    private protected override bool EasesWeight => true;
}
