/*
 * Parses markup into plain text plus a list of runs, each holding a start, a length, an optional
 * colour and a bold flag. Describe turns the runs back into a compact string, so that one expected
 * value per row covers text, order and style.
 */
namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> rest", "red=FF0000| rest")]
    [InlineData("a<color=#0F0>b</color>c", "a|b=00FF00|c")]
    [InlineData("<color=#0000FF80>x</color>", "x=0000FF80")]
    [InlineData("<color=yellow>gold</color>", "gold=FFFF00")]
    [InlineData("<COLOR=\"#123456\">q</COLOR>", "q=123456")]
    [InlineData("<b>bold <color=#FFD54A>both</color></b> no", "bold *|both=FFD54A*| no")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "r=FF0000|g=00FF00|r=FF0000")]
    [InlineData("<color=#ZZZ>x</color>", "<color=#ZZZ>x</color>")] // not a colour: all text
    [InlineData("<color=red>open", "<color=red>open")] // never closed: text
    [InlineData("a < b > c", "a < b > c")]
    public void Tags_become_styled_runs_and_anything_malformed_stays_text(string markup, string expected)
    {
        var runs = new List<RichTextRun>();

        var plain = RichText.Parse(markup, parseTags: true, runs);

        Assert.Equal(expected, Describe(plain, runs));
        // Describe shows the text of the runs but not a gap between them; equal totals catch
        // characters that no run covers.
        Assert.Equal(plain.Length, runs.Sum(r => r.Length));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown_as_written()
    {
        var runs = new List<RichTextRun>();

        var plain = RichText.Parse("<b>x</b>", parseTags: false, runs);

        Assert.Equal("<b>x</b>", plain);
        // The whole markup is one run of 8 characters, 3 for the opening tag, 1 for x and 4 for
        // the closing tag, with no colour and no bold.
        Assert.Equal([new RichTextRun(0, 8, null, false)], runs);
    }

    // Each run as its text, "=RRGGBB" (with "AA" when not opaque) for a colour, "*" for bold; runs split by "|".
    private static string Describe(string plain, List<RichTextRun> runs) => string.Join("|", runs.Select(run =>
    {
        var text = plain.Substring(run.Start, run.Length);
        if (run.Color is { } c)
        {
            text += "=" + Hex(c.R) + Hex(c.G) + Hex(c.B) + (c.A < 1f ? Hex(c.A) : "");
        }
        return run.Bold ? text + "*" : text;
    }));

    /// <summary>
    /// Rounding comes before the cast because a cast truncates: a channel that scales to 127.99
    /// must give 80, not 7F.
    /// </summary>
    private static string Hex(float channel) => ((int)MathF.Round(channel * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
