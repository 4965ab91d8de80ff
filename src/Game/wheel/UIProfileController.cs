using System.Collections;
using Engine;

namespace FortuneWheel;

/// <summary>The strip of prize indicators under the wheel: switches on the indicator of every category the wheel's pieces carry.</summary>
public class UIProfileController : Behaviour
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

    public sealed class MultiDimensional
    {
        public RewardEnum rewardType;
        public GameObject? UIElement;
    }

    // Designer-set.
    public MultiDimensional[] UIProfileElements = [];

    // The pieces' categories arrive with the server's table, a few frames after the panel starts.
    protected override void Start() => StartCoroutine(ShowWhenBuilt());

    private IEnumerator ShowWhenBuilt()
    {
        while (GameController.ins is not { IsBuilt: true }) yield return null;
        var pieces = GameController.ins.PiecesOfWheel;
        for (var i = 0; i < pieces.Length; i++)
        {
            var category = pieces[i].rewardCategory;
            if (category == GameController.RewardEnum.None)
            {
                if (i < UIProfileElements.Length) UIProfileElements[i].UIElement?.SetActive(false);
                continue;
            }
            FindThatElement(Enum.Parse<RewardEnum>(category.ToString()));
        }
    }

    private void FindThatElement(RewardEnum type)
    {
        foreach (var element in UIProfileElements)
        {
            if (element.rewardType == type) element.UIElement?.SetActive(true);
        }
    }
}
