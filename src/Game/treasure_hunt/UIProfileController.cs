using FortuneWheel;

namespace TreasureHunt;

/// <summary>The hunt's category indicators (its totals): lights the indicator of every category the reward table holds.</summary>
public class UIProfileController : CategoryIndicators<GameController.RewardEnum>
{
    protected override void Start()
    {
        if (GameController.ins is not { } hunt) return;
        Show(hunt.LootboxRewards.Select(r => r.rewardType == GameController.RewardEnum.None ? (GameController.RewardEnum?)null : r.rewardType).ToList());
    }
}
