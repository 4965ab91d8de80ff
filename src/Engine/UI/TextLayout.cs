using System.Numerics;

namespace Engine;

/// <summary>Advance widths of a font's characters for a line height of 1.</summary>
public interface IFontMetrics
{
    float Advance(char character, bool bold);
}

/// <summary>One placed character: its pen position from the rectangle's top-left corner (x right, y down).</summary>
/// <param name="Source">Index of the character in the plain text.</param>
/// <param name="Run">Index of the styled run it belongs to.</param>
public readonly record struct LaidGlyph(char Character, int Source, int Run, float X, float Top, float Advance);

/// <summary>
/// Breaks a label's plain text into lines and places every character, for a given font size and
/// rectangle. Built again only when the text, its style or the rectangle changes; the lists are
/// reused, so a rebuild allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<LaidGlyph> _glyphs = [];
    private readonly List<(int First, int Count, float Width)> _lines = [];
    private float _emptyLineX;

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;

    public int LineCount => _lines.Count;

    public float LineHeight { get; private set; }

    /// <summary>Distance from the rectangle's top to the first line's top.</summary>
    public float FirstLineTop { get; private set; }

    public float Width(int line) => _lines[line].Width;

    public void Build(string plain, IReadOnlyList<RichTextRun> runs, IFontMetrics metrics, float fontSize,
        float lineSpacing, Vector2 rectSize, bool wrap, TextAlignment alignment)
    {
        _glyphs.Clear();
        _lines.Clear();
        LineHeight = fontSize * lineSpacing;
        var maxWidth = wrap ? rectSize.X : float.PositiveInfinity;
        var lineFirst = 0;
        var x = 0f;
        var breakAfter = -1; // glyph index of the last space on the current line
        var run = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            while (run < runs.Count - 1 && i >= runs[run].Start + runs[run].Length) run++;
            var character = plain[i];
            if (character == '\n')
            {
                EndLine(lineFirst, _glyphs.Count);
                lineFirst = _glyphs.Count;
                x = 0f;
                breakAfter = -1;
                continue;
            }
            var bold = runs.Count > 0 && runs[run].Bold;
            var advance = metrics.Advance(character, bold) * fontSize;
            if (character != ' ' && x + advance > maxWidth && _glyphs.Count > lineFirst)
            {
                if (breakAfter >= lineFirst)
                {
                    // Carry the word after the last space to a new line.
                    EndLine(lineFirst, breakAfter + 1);
                    lineFirst = breakAfter + 1;
                    var shift = lineFirst < _glyphs.Count ? _glyphs[lineFirst].X : x;
                    for (var g = lineFirst; g < _glyphs.Count; g++) _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X - shift };
                    x -= shift;
                }
                else
                {
                    EndLine(lineFirst, _glyphs.Count);
                    lineFirst = _glyphs.Count;
                    x = 0f;
                }
                breakAfter = -1;
            }
            _glyphs.Add(new LaidGlyph(character, i, run, x, 0f, advance));
            if (character == ' ') breakAfter = _glyphs.Count - 1;
            x += advance;
        }
        EndLine(lineFirst, _glyphs.Count);
        Align(rectSize, alignment);
    }

    /// <summary>Where a caret before plain-text index <paramref name="index"/> stands: x and the top of its line.</summary>
    public Vector2 CaretPosition(int index)
    {
        if (_glyphs.Count == 0) return new Vector2(_emptyLineX, FirstLineTop);
        foreach (var glyph in _glyphs)
        {
            if (glyph.Source >= index) return new Vector2(glyph.X, glyph.Top);
        }
        var last = _glyphs[^1];
        return new Vector2(last.X + last.Advance, last.Top);
    }

    private void EndLine(int first, int end)
    {
        var width = 0f;
        for (var g = end - 1; g >= first; g--)
        {
            if (_glyphs[g].Character == ' ') continue; // trailing spaces do not count towards the width
            width = _glyphs[g].X + _glyphs[g].Advance;
            break;
        }
        _lines.Add((first, end - first, width));
    }

    private void Align(Vector2 rectSize, TextAlignment alignment)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var horizontal = column * 0.5f;
        var totalHeight = _lines.Count * LineHeight;
        FirstLineTop = (rectSize.Y - totalHeight) * (row * 0.5f);
        _emptyLineX = rectSize.X * horizontal;
        for (var line = 0; line < _lines.Count; line++)
        {
            var (first, count, width) = _lines[line];
            var offset = (rectSize.X - width) * horizontal;
            var top = FirstLineTop + line * LineHeight;
            for (var g = first; g < first + count; g++) _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X + offset, Top = top };
        }
    }
}
