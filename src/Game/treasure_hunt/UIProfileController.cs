using Engine;

namespace TreasureHunt;

/// <summary>The hunt's category indicators: switches on the indicator of every category the reward table holds.</summary>
public class UIProfileController : Behaviour
{
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Energy = 2,
        Life = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    public sealed class MultiDimensional
    {
        public RewardEnum rewardType;
        public GameObject? UIElement;
    }

    // Designer-set.
    public MultiDimensional[] UIProfileElements = [];

    protected override void Start()
    {
        if (GameController.ins is not { } hunt) return;
        for (var i = 0; i < hunt.LootboxRewards.Length; i++)
        {
            var type = (RewardEnum)hunt.LootboxRewards[i].rewardType;
            if (type == RewardEnum.None)
            {
                if (i < UIProfileElements.Length) UIProfileElements[i].UIElement?.SetActive(false);
                continue;
            }
            foreach (var element in UIProfileElements)
            {
                if (element.rewardType == type) element.UIElement?.SetActive(true);
            }
        }
    }
}
