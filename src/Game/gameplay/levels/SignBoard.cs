using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The building's name board, "ROPE DELIVERY", fixed to the facade like its windows: it scrolls with the level and the
/// characters pass in front of it. Its lettering is a picture made here once, in block letters of five by seven cells.
/// </summary>
public static class SignBoard
{
    public const string Lettering = "ROPE DELIVERY";

    private const int GlyphWidth = 5;
    private const int GlyphHeight = 7;
    private const int Margin = 2;

    /// <summary>The picture's grid of cells: the letters a cell apart, with a margin all round.</summary>
    public static readonly int Columns = Lettering.Length * (GlyphWidth + 1) - 1 + 2 * Margin;
    public static readonly int Rows = GlyphHeight + 2 * Margin;

    /// <summary>The board's size in world units, as wide for its height as its picture.</summary>
    public static readonly Vector3 Size = new(3.9f, 3.9f * Rows / Columns, 0.06f);

    // Each cell of the board's grid is this many pixels a side, so the letters stay sharp when the picture is filtered.
    private const int CellPixels = 8;

    private static readonly Color Board = Color.FromBytes(30, 40, 71);
    private static readonly Color Letter = Color.FromBytes(247, 178, 46);
    private static readonly Color Light = new(0.25f, 0.25f, 0.25f);

    // The letters the name needs, row by row from the top; '#' is a lit cell.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", ".#.#.", ".#.#.", "..#..", "..#.."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
    };

    private static Texture2D? s_picture;

    static SignBoard() => StaticState.Register(() => s_picture = null);

    /// <summary>Builds the board under <paramref name="scenery"/> with its face's centre at <paramref name="centre"/>.</summary>
    public static GameObject Build(Transform scenery, Vector3 centre)
    {
        var board = Shapes.Box(scenery, "SignBoard", Size, centre, Color.White);
        var material = board.GetComponent<MeshRenderer>()!.Material;
        material.Texture = s_picture ??= Picture();
        // A little light of its own, so the lettering reads on the facade's shaded side too.
        material.Emission = Light;
        return board;
    }

    // The lit cells of the lettering, as (column, row) from the picture's top-left, margins included.
    private static IEnumerable<(int Column, int Row)> LitCells()
    {
        for (var i = 0; i < Lettering.Length; i++)
        {
            if (!Glyphs.TryGetValue(Lettering[i], out var glyph)) continue;
            for (var row = 0; row < GlyphHeight; row++)
            {
                for (var column = 0; column < GlyphWidth; column++)
                    if (glyph[row][column] == '#') yield return (Margin + i * (GlyphWidth + 1) + column, Margin + row);
            }
        }
    }

    private static Texture2D Picture()
    {
        var width = Columns * CellPixels;
        var height = Rows * CellPixels;
        var pixels = new byte[width * height * 4];
        Fill(pixels, width, 0, 0, width, height, Board);
        foreach (var (column, row) in LitCells()) Fill(pixels, width, column * CellPixels, row * CellPixels, CellPixels, CellPixels, Letter);
        return Texture2D.FromPixels("SignBoard", width, height, pixels);
    }

    private static void Fill(byte[] pixels, int stride, int x0, int y0, int width, int height, Color color)
    {
        var (r, g, b, a) = ((byte)(color.R * 255f), (byte)(color.G * 255f), (byte)(color.B * 255f), (byte)(color.A * 255f));
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                var at = (y * stride + x) * 4;
                (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = (r, g, b, a);
            }
        }
    }
}
