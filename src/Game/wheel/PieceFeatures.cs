using Engine;

namespace FortuneWheel;

public partial class GameController
{
    /// <summary>What a piece awards. The order matches the wheel's enumeration, where Life comes before Energy.</summary>
    public enum RewardEnum
    {
        None = 0,
        Gold = 1,
        Life = 2,
        Energy = 3,
        Gem1 = 4,
        Gem2 = 5,
        Gem3 = 6,
        Gem4 = 7,
        Money = 8,
    }

    /// <summary>
    /// One piece of the wheel: its look is the designer's, its category and amount come from the server's table
    /// (which also holds the chances the server draws with).
    /// </summary>
    public sealed class PieceFeatures
    {
        public RewardEnum rewardCategory;
        public Color backgroundColor = Color.White;
        public Texture2D? backgroundSprite;
        public Texture2D? rewardIcon;
        public int rewardAmount;
        public Texture2D? confetiIcon;
    }

    public sealed class CategoryIcons
    {
        public RewardEnum category;
        public Texture2D? rewardIcon;
    }
}
