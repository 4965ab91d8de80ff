using Engine;

namespace TreasureHunt;

/// <summary>One box of the hunt: the reward it shows once opened.</summary>
public class Lootbox : Behaviour
{
    // Designer-set.
    public Image? rewardImage;
    public Text? rewardText;
    public Image? background;
}
