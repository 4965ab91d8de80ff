namespace Engine;

/// <summary>A stretch of a label's plain text drawn in one style.</summary>
/// <param name="Color">The colour from a colour tag; null for the label's own colour.</param>
public readonly record struct RichTextRun(int Start, int Length, Color? Color, bool Bold);

/// <summary>
/// Reads the label markup: &lt;color=#RRGGBB&gt; (or #RGB, #RRGGBBAA, or a colour name) ...
/// &lt;/color&gt; and &lt;b&gt; ... &lt;/b&gt;, nested as deep as needed. A tag is markup only when it is
/// well formed and closed in the right order; anything else is shown as it stands.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = FromHex(0x00FFFF), ["black"] = FromHex(0x000000), ["blue"] = FromHex(0x0000FF),
        ["brown"] = FromHex(0xA52A2A), ["cyan"] = FromHex(0x00FFFF), ["darkblue"] = FromHex(0x0000A0),
        ["fuchsia"] = FromHex(0xFF00FF), ["green"] = FromHex(0x008000), ["grey"] = FromHex(0x808080),
        ["gray"] = FromHex(0x808080), ["lightblue"] = FromHex(0xADD8E6), ["lime"] = FromHex(0x00FF00),
        ["magenta"] = FromHex(0xFF00FF), ["maroon"] = FromHex(0x800000), ["navy"] = FromHex(0x000080),
        ["olive"] = FromHex(0x808000), ["orange"] = FromHex(0xFFA500), ["purple"] = FromHex(0x800080),
        ["red"] = FromHex(0xFF0000), ["silver"] = FromHex(0xC0C0C0), ["teal"] = FromHex(0x008080),
        ["white"] = FromHex(0xFFFFFF), ["yellow"] = FromHex(0xFFFF00),
    };

    private enum TagKind { Bold, Color }

    private readonly record struct Tag(int Start, int End, TagKind Kind, bool Closing, Color Color);

    /// <summary>
    /// Splits <paramref name="markup"/> into its plain text (returned) and the styled runs that cover
    /// it, in order. Without <paramref name="parseTags"/> the whole text is one plain run.
    /// </summary>
    public static string Parse(string markup, bool parseTags, List<RichTextRun> runs)
    {
        runs.Clear();
        if (!parseTags || markup.IndexOf('<') < 0)
        {
            if (markup.Length > 0) runs.Add(new RichTextRun(0, markup.Length, null, false));
            return markup;
        }

        var tags = FindTags(markup);
        var matched = MatchTags(tags);
        var plain = new System.Text.StringBuilder(markup.Length);
        var colors = new Stack<Color>();
        var boldDepth = 0;
        var runStart = 0;
        var position = 0;
        foreach (var index in matched)
        {
            var tag = tags[index];
            plain.Append(markup, position, tag.Start - position);
            position = tag.End;
            if (plain.Length > runStart) AddRun(runs, runStart, plain.Length - runStart, colors, boldDepth);
            runStart = plain.Length;
            switch (tag.Kind, tag.Closing)
            {
                case (TagKind.Bold, false): boldDepth++; break;
                case (TagKind.Bold, true): boldDepth--; break;
                case (TagKind.Color, false): colors.Push(tag.Color); break;
                case (TagKind.Color, true): colors.Pop(); break;
            }
        }
        plain.Append(markup, position, markup.Length - position);
        if (plain.Length > runStart) AddRun(runs, runStart, plain.Length - runStart, colors, boldDepth);
        return plain.ToString();
    }

    private static void AddRun(List<RichTextRun> runs, int start, int length, Stack<Color> colors, int boldDepth) =>
        runs.Add(new RichTextRun(start, length, colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));

    private static List<Tag> FindTags(string markup)
    {
        var tags = new List<Tag>();
        for (var open = markup.IndexOf('<'); open >= 0; open = markup.IndexOf('<', open + 1))
        {
            var close = markup.IndexOf('>', open + 1);
            if (close < 0) break;
            if (TryReadTag(markup.AsSpan(open + 1, close - open - 1), out var kind, out var closing, out var color))
                tags.Add(new Tag(open, close + 1, kind, closing, color));
        }
        return tags;
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out TagKind kind, out bool closing, out Color color)
    {
        color = default;
        kind = TagKind.Bold;
        closing = body.StartsWith("/");
        if (closing) body = body[1..];
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) return true;
        kind = TagKind.Color;
        if (closing) return body.Equals("color", StringComparison.OrdinalIgnoreCase);
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body["color=".Length..].Trim('"');
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    // Opening and closing tags pair up like brackets; a closing tag that does not close the innermost
    // open tag of its kind, and an opening tag never closed, stay text. Returns the indexes of the
    // paired tags in text order.
    private static List<int> MatchTags(List<Tag> tags)
    {
        var open = new Stack<int>();
        var paired = new bool[tags.Count];
        for (var i = 0; i < tags.Count; i++)
        {
            if (!tags[i].Closing)
            {
                open.Push(i);
                continue;
            }
            if (open.Count == 0 || tags[open.Peek()].Kind != tags[i].Kind) continue;
            paired[open.Pop()] = true;
            paired[i] = true;
        }
        var result = new List<int>();
        for (var i = 0; i < tags.Count; i++)
        {
            if (paired[i]) result.Add(i);
        }
        return result;
    }

    private static Color FromHex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
