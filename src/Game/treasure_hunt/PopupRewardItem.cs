using Engine;

namespace TreasureHunt;

/// <summary>One row of the results popup: a category's icon and this hunt's sum.</summary>
public class PopupRewardItem : Behaviour
{
    // Designer-set.
    public Image? rewardIcon;
    public Text? rewardAmount;
}
