using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The user interface's typeface in a regular and a bold face, each rasterised at a few sizes with
/// mipmaps; a label is drawn from the smallest size at least as large as it appears on screen, so text
/// stays sharp from small print to titles. Also gives the engine's text layout its advance widths.
/// </summary>
internal sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80, 160];
    private const int LookupLimit = 0x2800;

    private readonly Face _regular;
    private readonly Face _bold;

    public FontSet(string regularPath, string boldPath)
    {
        var codepoints = Codepoints();
        _regular = new Face(regularPath, codepoints);
        _bold = File.Exists(boldPath) ? new Face(boldPath, codepoints) : _regular;
    }

    /// <summary>The bundled font, or the system's copy of it, or raylib's built-in font when neither exists.</summary>
    public static FontSet LoadDefault()
    {
        string[] folders = [Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), "/usr/share/fonts/truetype/dejavu"];
        foreach (var folder in folders)
        {
            var regular = Path.Combine(folder, "DejaVuSans.ttf");
            if (File.Exists(regular)) return new FontSet(regular, Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        }
        Log.Warning("DejaVuSans.ttf was not found next to the program; texts use raylib's built-in font.");
        return new FontSet(string.Empty, string.Empty);
    }

    public float Advance(char character, bool bold) => (bold ? _bold : _regular).Advance(character);

    /// <summary>The atlas to draw a glyph of <paramref name="pixelSize"/> screen pixels with, and the glyph's index in it.</summary>
    public ref readonly Font Pick(bool bold, float pixelSize, char character, out int glyph)
    {
        var face = bold ? _bold : _regular;
        glyph = face.IndexOf(character);
        return ref face.Pick(pixelSize);
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }

    private sealed class Face : IDisposable
    {
        private readonly Font[] _atlases;
        private readonly int[] _lookup = new int[LookupLimit];
        private readonly float[] _advances;
        private readonly int _fallback;

        public Face(string path, int[] codepoints)
        {
            var usable = path.Length > 0 && File.Exists(path);
            _atlases = new Font[usable ? Sizes.Length : 1];
            for (var i = 0; i < _atlases.Length; i++)
            {
                var font = usable ? RL.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length) : RL.GetFontDefault();
                if (usable)
                {
                    // Each label reads the atlas nearest its size, so one mipmap level at a time is enough.
                    RL.GenTextureMipmaps(ref font.Texture);
                    RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                _atlases[i] = font;
            }
            Owned = usable;
            ref readonly var largest = ref _atlases[^1];
            Array.Fill(_lookup, -1);
            _advances = new float[largest.GlyphCount];
            for (var g = 0; g < largest.GlyphCount; g++)
            {
                var info = largest.Glyphs[g];
                if (info.Value >= 0 && info.Value < LookupLimit) _lookup[info.Value] = g;
                _advances[g] = (info.AdvanceX > 0 ? info.AdvanceX : largest.Recs[g].Width) / largest.BaseSize;
            }
            _fallback = _lookup['?'] >= 0 ? _lookup['?'] : 0;
        }

        private bool Owned { get; }

        public int IndexOf(char character) => character < LookupLimit && _lookup[character] >= 0 ? _lookup[character] : _fallback;

        public float Advance(char character) => _advances.Length == 0 ? 0.5f : _advances[IndexOf(character)];

        public ref readonly Font Pick(float pixelSize)
        {
            for (var i = 0; i < _atlases.Length; i++)
            {
                if (_atlases[i].BaseSize >= pixelSize) return ref _atlases[i];
            }
            return ref _atlases[^1];
        }

        public void Dispose()
        {
            if (!Owned) return;
            foreach (var font in _atlases) RL.UnloadFont(font);
        }
    }
}
