using Engine;

namespace Desktop.Tests;

public sealed class FieldScrollTests
{
    [Theory]
    // Text that fits is never shifted, wherever the caret is.
    [InlineData(0f, 80f, 0f, 80f, 100f, 0f)]
    [InlineData(30f, 10f, 0f, 80f, 100f, 0f)]
    // Typing past the right edge shifts the text so the caret sits at the edge.
    [InlineData(0f, 150f, 0f, 150f, 100f, 50f)]
    // A caret moving inside the visible span keeps the shift it had.
    [InlineData(50f, 120f, 0f, 150f, 100f, 50f)]
    // A caret moved left of the span pulls the text back to it.
    [InlineData(50f, 20f, 0f, 150f, 100f, 20f)]
    [InlineData(50f, 0f, 0f, 150f, 100f, 0f)]
    // Deleting from the end never leaves blank space after the text.
    [InlineData(90f, 120f, 0f, 120f, 100f, 20f)]
    public void The_shift_keeps_the_caret_inside_the_box(float scroll, float caret, float start, float end, float width, float expected)
    {
        var shift = FieldScroll.Follow(scroll, caret, start, end, width);

        Assert.Equal(expected, shift, 3);
        Assert.InRange(caret - shift, 0f, width);
    }
}
