namespace Engine;

/// <summary>Lays out element trees: every element inside its parent's rectangle, depth first.</summary>
internal static class UiLayout
{
    /// <summary>The rectangle an element is laid out in: its parent's, or an empty one at the parent's origin.</summary>
    public static Rect ParentRect(Transform element) =>
        element.Parent?.GameObject.GetComponent<RectTransform>()?.Rect ?? default;

    /// <summary>Lays out the children of <paramref name="node"/>, whose rectangle is <paramref name="rect"/>, and everything below them.</summary>
    public static void LayOutChildren(Transform node, Rect rect)
    {
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childRect = child.GameObject.GetComponent<RectTransform>()?.LayOut(rect) ?? default;
            LayOutChildren(child, childRect);
        }
    }
}
