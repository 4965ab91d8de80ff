using System.Collections;

namespace FortuneWheel;

/// <summary>The strip of prize indicators under the wheel: lights the indicator of every category the wheel's pieces carry.</summary>
public class UIProfileController : CategoryIndicators<UIProfileController.RewardEnum>
{
    /// <summary>This strip's own order of the categories, where Energy comes before Life.</summary>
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

    // The pieces' categories arrive with the server's table, a few frames after the panel starts.
    protected override void Start() => StartCoroutine(ShowWhenBuilt());

    private IEnumerator ShowWhenBuilt()
    {
        while (GameController.ins is not { IsBuilt: true }) yield return null;
        // The two orders share their names, so a category translates by name.
        Show(GameController.ins.PiecesOfWheel
            .Select(p => p.rewardCategory == GameController.RewardEnum.None ? (RewardEnum?)null : Enum.Parse<RewardEnum>(p.rewardCategory.ToString()))
            .ToList());
    }
}
