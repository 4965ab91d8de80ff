using System.Numerics;
using Engine;

namespace FortuneWheel;

/// <summary>
/// The pictures of the wheel and the treasure hunt, painted by the game at start: one icon per reward category
/// (a gold coin, a heart, an energy bolt, four cut gems, a sats coin), the wheel's piece and rim, its pointer and
/// pins, and the hunt's chest. Each is painted once with 3×3 samples per pixel for smooth edges and then shared.
/// </summary>
public static class RewardArt
{
    private const int IconSide = 128;
    private const int Samples = 3;

    public static readonly Color GoldColor = new(1f, 0.78f, 0.2f);
    public static readonly Color LifeColor = new(0.95f, 0.27f, 0.36f);
    public static readonly Color EnergyColor = new(0.35f, 0.85f, 1f);
    public static readonly Color MoneyColor = new(0.97f, 0.58f, 0.1f);
    public static readonly Color[] GemColors =
    [
        new(0.93f, 0.22f, 0.34f), new(0.24f, 0.5f, 0.98f), new(0.2f, 0.82f, 0.5f), new(0.66f, 0.38f, 0.95f),
    ];

    private static readonly Dictionary<string, Texture2D> Icons = new(StringComparer.Ordinal);
    private static readonly Lazy<Texture2D> Piece = new(PaintPiece);
    private static readonly Lazy<Texture2D> Rim = new(PaintRim);
    private static readonly Lazy<Texture2D> Pointer = new(PaintPointer);
    private static readonly Lazy<Texture2D> Dot = new(() => Paint("pin", 32, p => p.Length() <= 0.46f ? Color.White : null));
    private static readonly Lazy<Texture2D> Chest = new(() => PaintChest(open: false));
    private static readonly Lazy<Texture2D> OpenChest = new(() => PaintChest(open: true));
    private static readonly Lazy<Texture2D> KeyPicture = new(PaintKey);

    // The bolt of the energy icon and of the sats coin, in icon units (centre 0,0, edge ±0.5, y up).
    private static readonly Vector2[] Bolt =
    [
        new(0.08f, 0.46f), new(-0.26f, -0.02f), new(-0.02f, -0.02f), new(-0.1f, -0.46f), new(0.26f, 0.06f), new(0.02f, 0.06f),
    ];

    private static readonly Vector2[] Gem =
    [
        new(-0.42f, 0.14f), new(-0.22f, 0.36f), new(0.22f, 0.36f), new(0.42f, 0.14f), new(0f, -0.42f),
    ];

    /// <summary>The icon of a reward category by its name ("Gold", "Life", "Energy", "Gem1".."Gem4", "Money"); null for "None" and unknown names.</summary>
    public static Texture2D? Icon(string category)
    {
        if (Icons.TryGetValue(category, out var icon)) return icon;
        var paint = IconPainter(category);
        if (paint is null) return null;
        return Icons[category] = Paint("icon-" + category, IconSide, paint);
    }

    /// <summary>A white disc with a soft shade towards the hub and a dark edge: tinted and cut into an eighth, it is one piece.</summary>
    public static Texture2D PieceTexture => Piece.Value;

    public static Texture2D RimTexture => Rim.Value;

    public static Texture2D PointerTexture => Pointer.Value;

    public static Texture2D DotTexture => Dot.Value;

    public static Texture2D ChestTexture(bool open) => open ? OpenChest.Value : Chest.Value;

    public static Texture2D KeyTexture => KeyPicture.Value;

    private static Func<Vector2, Color?>? IconPainter(string category) => category switch
    {
        "Gold" => p => Coin(p, GoldColor, new Color(0.86f, 0.58f, 0.08f), null),
        "Life" => Heart,
        "Energy" => p => InPolygon(p * 1.05f, Bolt) ? Shade(EnergyColor, p) : null,
        "Money" => p => Coin(p, MoneyColor, new Color(0.8f, 0.4f, 0.04f), Bolt),
        ['G', 'e', 'm', var digit] when digit is >= '1' and <= '4' => p => GemShape(p, GemColors[digit - '1']),
        _ => null,
    };

    private static Color? Coin(Vector2 p, Color face, Color edge, Vector2[]? mark)
    {
        var r = p.Length();
        if (r > 0.46f) return null;
        if (r > 0.38f) return edge;
        if (mark is not null && InPolygon(p * 1.45f, mark)) return Color.White;
        // A lighter crescent at the upper left reads as shine.
        return Vector2.Distance(p, new Vector2(-0.12f, 0.14f)) < 0.16f ? Lerp(face, Color.White, 0.45f) : face;
    }

    private static Color? Heart(Vector2 p)
    {
        var x = p.X * 2.6f;
        var y = p.Y * 2.6f + 0.15f;
        var a = x * x + y * y - 1f;
        if (a * a * a - x * x * y * y * y > 0f) return null;
        return Vector2.Distance(p, new Vector2(-0.17f, 0.12f)) < 0.07f ? Lerp(LifeColor, Color.White, 0.6f) : Shade(LifeColor, p);
    }

    private static Color? GemShape(Vector2 p, Color color)
    {
        if (!InPolygon(p, Gem)) return null;
        // The table (top band) is lighter, the left facets brighter than the right.
        if (p.Y > 0.14f) return Lerp(color, Color.White, p.X < 0f ? 0.5f : 0.3f);
        return p.X < 0f ? Lerp(color, Color.White, 0.12f) : Lerp(color, Color.Black, 0.18f);
    }

    private static Texture2D PaintPiece() => Paint("wheel-piece", 512, p =>
    {
        var r = p.Length();
        if (r > 0.5f) return null;
        if (r > 0.488f) return new Color(0.55f, 0.55f, 0.6f);
        var light = 0.8f + 0.2f * (r / 0.5f);
        return new Color(light, light, light);
    });

    private static Texture2D PaintRim() => Paint("wheel-rim", 512, p =>
    {
        var r = p.Length();
        if (r > 0.5f || r < 0.45f) return r < 0.07f ? RimHub(r) : null;
        // Sixteen bulbs around the rim.
        var angle = MathF.Atan2(p.Y, p.X);
        var bulbAngle = MathF.Round(angle / (MathF.Tau / 16f)) * (MathF.Tau / 16f);
        var bulb = new Vector2(MathF.Cos(bulbAngle), MathF.Sin(bulbAngle)) * 0.475f;
        if (Vector2.Distance(p, bulb) < 0.014f) return new Color(1f, 0.97f, 0.85f);
        return Lerp(new Color(0.98f, 0.76f, 0.22f), new Color(0.78f, 0.5f, 0.08f), (r - 0.45f) / 0.05f);
    }, Samples);

    private static Color? RimHub(float r) => r > 0.058f ? new Color(0.78f, 0.5f, 0.08f) : new Color(1f, 0.86f, 0.4f);

    // Points down, with a white rim; its pivot is at the top so a tick turns it about its mount.
    private static Texture2D PaintPointer()
    {
        Vector2[] outer = [new(-0.36f, 0.42f), new(0.36f, 0.42f), new(0f, -0.48f)];
        Vector2[] inner = [new(-0.26f, 0.35f), new(0.26f, 0.35f), new(0f, -0.34f)];
        return Paint("wheel-pointer", 96, p =>
            Vector2.Distance(p, new Vector2(0f, 0.3f)) < 0.12f ? new Color(0.98f, 0.76f, 0.22f)
            : InPolygon(p, inner) ? new Color(0.92f, 0.2f, 0.26f)
            : InPolygon(p, outer) ? Color.White
            : null);
    }

    private static Texture2D PaintChest(bool open)
    {
        var wood = new Color(0.62f, 0.36f, 0.16f);
        var band = new Color(0.98f, 0.76f, 0.22f);
        return Paint(open ? "chest-open" : "chest", 192, p =>
        {
            var body = p.Y < 0.05f && p.Y > -0.38f && MathF.Abs(p.X) < 0.42f;
            var lid = open
                ? p.Y > 0.2f && p.Y < 0.44f && MathF.Abs(p.X) < 0.42f - (p.Y - 0.2f) * 0.4f
                : p.Y >= 0.05f && p.Y < 0.3f && MathF.Abs(p.X) < 0.42f && new Vector2(p.X / 0.42f, (p.Y - 0.05f) / 0.3f).Length() < 1.02f;
            if (open && p.Y >= 0.05f && p.Y <= 0.2f && MathF.Abs(p.X) < 0.38f) return new Color(1f, 0.93f, 0.6f);
            if (!body && !lid) return null;
            if (MathF.Abs(p.X) < 0.06f && p.Y < 0.14f && p.Y > -0.06f) return new Color(0.4f, 0.28f, 0.1f);
            var edge = MathF.Abs(p.X) > 0.36f || MathF.Abs(p.X - 0.0f) < 0.02f || MathF.Abs(p.Y + 0.38f) < 0.04f || MathF.Abs(p.Y - 0.05f) < 0.025f;
            return edge ? band : Shade(wood, p);
        });
    }

    // A gold key lying diagonally: a ring bow, a shaft and two teeth.
    private static Texture2D PaintKey() => Paint("key", 128, p =>
    {
        var q = new Vector2((p.X + p.Y) * 0.7071f, (p.Y - p.X) * 0.7071f);
        var bow = Vector2.Distance(q, new Vector2(-0.24f, 0f));
        var ring = bow < 0.2f && bow > 0.09f;
        var shaft = q.X > -0.06f && q.X < 0.44f && MathF.Abs(q.Y) < 0.05f;
        var teeth = (q.X > 0.3f && q.X < 0.36f || q.X > 0.4f && q.X < 0.46f) && q.Y < 0f && q.Y > -0.16f;
        return ring || shaft || teeth ? Shade(GoldColor, p) : null;
    });

    private static Color Shade(Color color, Vector2 p) => Lerp(color, Color.Black, Math.Clamp(0.12f - p.Y * 0.3f, 0f, 0.3f));

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static bool InPolygon(Vector2 p, Vector2[] polygon)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Paints a square picture from a colour at each point (centre 0,0, edges ±0.5, y up; null is transparent).</summary>
    private static Texture2D Paint(string name, int side, Func<Vector2, Color?> paint, int samples = Samples)
    {
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                float r = 0f, g = 0f, b = 0f, covered = 0f;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var point = new Vector2((x + (sx + 0.5f) / samples) / side - 0.5f, 0.5f - (y + (sy + 0.5f) / samples) / side);
                        if (paint(point) is not { } color) continue;
                        r += color.R;
                        g += color.G;
                        b += color.B;
                        covered += 1f;
                    }
                var at = (y * side + x) * 4;
                if (covered == 0f) continue;
                pixels[at] = (byte)(r / covered * 255f);
                pixels[at + 1] = (byte)(g / covered * 255f);
                pixels[at + 2] = (byte)(b / covered * 255f);
                pixels[at + 3] = (byte)(covered / (samples * samples) * 255f);
            }
        return Texture2D.FromPixels(name, side, side, pixels);
    }
}
