using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The user interface's typeface in a regular and a bold face, each rasterised at a few sizes with
/// mipmaps; a label is drawn from the smallest size at least as large as it appears on screen, so text
/// stays sharp from small print to titles. Also gives the engine's text layout its advance widths.
/// Rasterising the glyphs is most of the cost and needs no window, so <see cref="Prepare"/> does it on
/// worker threads while the window opens; only the textures are made on the window's thread.
/// </summary>
internal sealed unsafe class FontSet : IFontMetrics, IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80, 160];
    private const int LookupLimit = 0x2800;

    // The padding raylib gives the glyphs of a font it loads itself, which its text drawing expects.
    private const int GlyphPadding = 4;

    private readonly Face _regular;
    private readonly Face _bold;

    private FontSet(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>
    /// Starts rasterising the bundled font, or the system's copy of it, at every size; without either,
    /// texts use raylib's built-in font.
    /// </summary>
    public static Task<Prepared> Prepare()
    {
        string[] folders = [Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), "/usr/share/fonts/truetype/dejavu"];
        foreach (var folder in folders)
        {
            var regular = Path.Combine(folder, "DejaVuSans.ttf");
            if (!File.Exists(regular)) continue;
            var bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
            // Without a bold file the bold texts share the regular face (rasterised once).
            string[] paths = File.Exists(bold) ? [regular, bold] : [regular];
            return Task.Run(() =>
            {
                var codepoints = Codepoints();
                var files = Array.ConvertAll(paths, File.ReadAllBytes);
                var rasters = new Raster[paths.Length][];
                for (var f = 0; f < paths.Length; f++) rasters[f] = new Raster[Sizes.Length];
                Parallel.For(0, paths.Length * Sizes.Length, k =>
                    rasters[k / Sizes.Length][k % Sizes.Length] = Rasterise(files[k / Sizes.Length], Sizes[k % Sizes.Length], codepoints));
                return new Prepared(Usable(rasters[0]), rasters.Length > 1 ? Usable(rasters[1]) : null);
            });
        }
        Log.Warning("DejaVuSans.ttf was not found next to the program; texts use raylib's built-in font.");
        return Task.FromResult(new Prepared(null, null));
    }

    /// <summary>Makes the textures of prepared fonts; needs the open window.</summary>
    public static FontSet Load(Task<Prepared> prepared)
    {
        var faces = prepared.GetAwaiter().GetResult();
        var regular = new Face(faces.Regular);
        var bold = faces.Bold is null ? regular : new Face(faces.Bold);
        return new FontSet(regular, bold);
    }

    private static Raster[]? Usable(Raster[] rasters) => Array.Exists(rasters, r => r.Glyphs == 0) ? null : rasters;

    private static Raster Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null) return default;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // The mipmaps are made here, off the window's thread: the GL driver making them at upload holds
            // up the first frame that shows text, and a software driver most of all.
            AtlasMipmaps.Add(ref atlas);
            return new Raster(size, codepoints.Length, (nint)glyphs, (nint)recs, atlas);
        }
    }

    /// <summary>The glyphs of both faces at every size, rasterised but not yet textures; a null face uses raylib's font.</summary>
    internal sealed record Prepared(Raster[]? Regular, Raster[]? Bold);

    /// <summary>One face at one size: raylib's glyph records and their atlas image with its mipmaps.</summary>
    internal readonly record struct Raster(int Size, int GlyphCount, nint Glyphs, nint Recs, Raylib_cs.Image Atlas);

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

    /// <summary>
    /// One face at every size. Each size becomes a texture the first time a label asks for it: making
    /// the textures and their mipmaps is slow, and most windows use only a few of the sizes.
    /// </summary>
    private sealed class Face : IDisposable
    {
        private readonly Font[] _atlases;
        private readonly Raster[]? _rasters;
        private readonly bool[] _uploaded;
        private readonly int[] _lookup = new int[LookupLimit];
        private readonly float[] _advances;
        private readonly int _fallback;

        public Face(Raster[]? rasters)
        {
            _rasters = rasters;
            _atlases = new Font[rasters?.Length ?? 1];
            _uploaded = new bool[_atlases.Length];
            for (var i = 0; i < _atlases.Length; i++)
            {
                _atlases[i] = rasters is null
                    ? RL.GetFontDefault()
                    : new Font
                    {
                        BaseSize = rasters[i].Size,
                        GlyphCount = rasters[i].GlyphCount,
                        GlyphPadding = GlyphPadding,
                        Glyphs = (GlyphInfo*)rasters[i].Glyphs,
                        Recs = (Rectangle*)rasters[i].Recs,
                    };
            }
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

        public int IndexOf(char character) => character < LookupLimit && _lookup[character] >= 0 ? _lookup[character] : _fallback;

        public float Advance(char character) => _advances.Length == 0 ? 0.5f : _advances[IndexOf(character)];

        public ref readonly Font Pick(float pixelSize)
        {
            var index = _atlases.Length - 1;
            for (var i = 0; i < _atlases.Length; i++)
            {
                if (_atlases[i].BaseSize < pixelSize) continue;
                index = i;
                break;
            }
            if (_rasters is not null && !_uploaded[index]) Upload(index);
            return ref _atlases[index];
        }

        private void Upload(int index)
        {
            ref var font = ref _atlases[index];
            font.Texture = RL.LoadTextureFromImage(_rasters![index].Atlas);
            RL.UnloadImage(_rasters[index].Atlas);
            // Each label reads the atlas nearest its size, so one mipmap level at a time is enough.
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _uploaded[index] = true;
        }

        public void Dispose()
        {
            if (_rasters is null) return;
            for (var i = 0; i < _atlases.Length; i++)
            {
                if (_uploaded[i])
                {
                    RL.UnloadFont(_atlases[i]);
                    continue;
                }
                RL.UnloadImage(_rasters[i].Atlas);
                RL.UnloadFontData(_atlases[i].Glyphs, _atlases[i].GlyphCount);
                RL.MemFree(_atlases[i].Recs);
            }
        }
    }
}
