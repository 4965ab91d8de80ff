using Engine;

namespace FortuneWheel;

/// <summary>
/// A strip of indicators, one per reward category, shared by the wheel and the treasure hunt: for each entry of a
/// reward table in order, a category switches on every indicator of that category, and an entry without one
/// (None) switches off the indicator at the entry's own position. Indicators nothing names keep their state.
/// </summary>
public abstract class CategoryIndicators<TCategory> : Behaviour where TCategory : struct, Enum
{
    public sealed class MultiDimensional
    {
        public TCategory rewardType;
        public GameObject? UIElement;
    }

    // Designer-set.
    public MultiDimensional[] UIProfileElements = [];

    /// <param name="table">Each entry's category in table order; null for an entry of the None category.</param>
    protected void Show(IReadOnlyList<TCategory?> table)
    {
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i] is not { } category)
            {
                if (i < UIProfileElements.Length) UIProfileElements[i].UIElement?.SetActive(false);
                continue;
            }
            FindThatElement(category);
        }
    }

    private void FindThatElement(TCategory category)
    {
        foreach (var element in UIProfileElements)
        {
            if (EqualityComparer<TCategory>.Default.Equals(element.rewardType, category)) element.UIElement?.SetActive(true);
        }
    }
}
