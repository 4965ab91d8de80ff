using Engine;

namespace TreasureHunt;

public partial class GameController
{
    /// <summary>The hunt's categories; Energy comes before Life here, unlike on the wheel.</summary>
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

    /// <summary>One reward of the table and, for the current hunt, the box it was dealt to.</summary>
    public sealed class MultiDimensionalRewards
    {
        public RewardEnum rewardType;
        public Texture2D? icon;
        public Texture2D? confetiIcon;
        public int rewardAmount;
        public int lootboxId;
    }
}
