using Engine;

namespace RopeDelivery;

/// <summary>The pattern pictures of the looks, drawn in code once per look: the look's two colours on a repeating tile.</summary>
public static class LookArt
{
    private const int Size = 64;
    private static readonly Dictionary<string, Texture2D> s_made = [];

    static LookArt() => StaticState.Register(s_made.Clear);

    public static Texture2D Texture(Cosmetic look)
    {
        if (s_made.TryGetValue(look.Id, out var made)) return made;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var colour = IsMain(look.Pattern, x, y) ? look.Main : look.Second;
                var at = (y * Size + x) * 4;
                pixels[at] = (byte)(colour.R * 255f);
                pixels[at + 1] = (byte)(colour.G * 255f);
                pixels[at + 2] = (byte)(colour.B * 255f);
                pixels[at + 3] = 255;
            }
        }
        return s_made[look.Id] = Texture2D.FromPixels("look-" + look.Id, Size, Size, pixels);
    }

    // Each pattern repeats four times across the tile, so that it reads on a parcel's face.
    private static bool IsMain(LookPattern pattern, int x, int y) => pattern switch
    {
        LookPattern.Stripes => (x + y) % 16 < 8,
        LookPattern.Dots => Dot(x % 16 - 7.5f, y % 16 - 7.5f),
        LookPattern.Checks => (x / 8 + y / 8) % 2 == 0,
        LookPattern.Zigzag => Math.Abs(x % 16 - 8) + y % 16 < 12 && Math.Abs(x % 16 - 8) + y % 16 >= 4,
        _ => true,
    };

    // A white dot on the main colour: the main colour is what lies around the dots.
    private static bool Dot(float dx, float dy) => dx * dx + dy * dy > 16f;
}
