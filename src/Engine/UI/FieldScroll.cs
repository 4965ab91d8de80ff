namespace Engine;

/// <summary>
/// How far a one-line text field's text is shifted left so its caret stays inside the box: text that fits
/// is not shifted; otherwise the shift changes only when the caret would leave the visible span, and never
/// leaves blank space after the text's end.
/// </summary>
public static class FieldScroll
{
    /// <param name="scroll">Last frame's shift.</param>
    /// <param name="caret">The caret's x in the text's own layout (0 is the box's left edge).</param>
    /// <param name="textStart">Where the text begins and ends in the same units.</param>
    /// <param name="textEnd">Where the text ends.</param>
    /// <param name="visibleWidth">How wide the box shows, less the caret's own width.</param>
    public static float Follow(float scroll, float caret, float textStart, float textEnd, float visibleWidth)
    {
        if (textStart >= 0f && textEnd <= visibleWidth) return 0f;
        if (caret - scroll > visibleWidth) scroll = caret - visibleWidth;
        if (caret - scroll < 0f) scroll = caret;
        var last = MathF.Max(textStart, textEnd - visibleWidth);
        return Math.Clamp(scroll, MathF.Min(textStart, 0f), last);
    }
}
