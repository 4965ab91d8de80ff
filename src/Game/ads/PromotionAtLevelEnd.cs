using Engine;

namespace RopeDelivery;

/// <summary>On the end screen's button: tells the promotion panel when the end screen comes and goes.</summary>
public class PromotionAtLevelEnd : Behaviour
{
    public CrossPromoVid? Promotion;

    protected override void OnEnable() => Promotion?.LevelEndShown();

    protected override void OnDisable()
    {
        if (Promotion.IsAlive()) Promotion!.LevelEndHidden();
    }
}
