using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A catcher only: a box it holds (<c>CanHold5</c>) cannot be launched again.</summary>
public class DeliveryMan4 : Catcher
{
    private protected override ref bool HoldFlag(GameManager game) => ref game.CanHold5;

    private protected override bool EasesWeight => true;

    private protected override bool UprightsEveryStep => true;
}
