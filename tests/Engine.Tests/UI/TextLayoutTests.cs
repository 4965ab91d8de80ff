/*
 * Lays out text with a font whose characters are one unit wide and rebuilds the lines from the
 * glyph positions. Glyphs are read in layout order and grouped by their Top value; Flush checks a
 * finished group and stores its text.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character one unit wide, so widths count characters.</summary>
    private sealed class Monospace : IFontMetrics
    {
        public float Advance(char character, bool bold) => 1f;
    }

    [Theory]
    [InlineData("let go", 4f, "let|go")]
    [InlineData("let go now", 6f, "let go|now")]
    [InlineData("ab cd ef", 5f, "ab cd|ef")]
    [InlineData("abcdefgh", 3f, "abc|def|gh")]
    [InlineData("one\ntwo", 10f, "one|two")]
    public void Wrapping_breaks_at_spaces_and_starts_each_line_at_the_left(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Build(text, [], new Monospace(), 1f, 1f, new Vector2(width, 10f), wrap: true, TextAlignment.UpperLeft);

        var lines = new List<string>();
        var current = new List<LaidGlyph>();
        float? top = null;
        foreach (var glyph in layout.Glyphs)
        {
            // A changed Top means that a new line has begun, so the collected one is closed before
            // this glyph joins.
            if (top is not null && glyph.Top != top) Flush();
            top = glyph.Top;
            current.Add(glyph);
        }
        // The last line has no glyph after it to trigger the flush.
        Flush();
        Assert.Equal(expected, string.Join("|", lines));

        void Flush()
        {
            if (current.Count == 0) return;
            Assert.Equal(0f, current[0].X);
            // A space at a break may pass the edge; TrimEnd below drops it from the compared text.
            Assert.All(current, g => Assert.True(g.X + g.Advance <= width || g.Character == ' ', $"'{g.Character}' overflows the line"));
            lines.Add(new string([.. current.Select(g => g.Character)]).TrimEnd());
            current.Clear();
        }
    }
}
