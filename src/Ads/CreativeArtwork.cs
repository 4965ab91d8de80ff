using System.Numerics;

namespace Engine.Ads;

/// <summary>Draws a creative's picture from plain user-interface shapes inside a square element.</summary>
internal static class CreativeArtwork
{
    private static readonly Color[] WheelColors =
    [
        new(0.95f, 0.3f, 0.35f), new(1f, 0.78f, 0.18f), new(0.3f, 0.75f, 0.45f), new(0.25f, 0.55f, 0.95f),
    ];

    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);

    public static void Build(Transform parent, HouseCreative creative, float size)
    {
        if (creative.Art == CreativeArt.LuckyWheel) Wheel(parent, creative, size);
        else ParcelStack(parent, creative, size);
    }

    private static void Wheel(Transform parent, HouseCreative creative, float size)
    {
        var rim = Round(parent, "Rim", creative.Accent, size);
        const int pieces = 8;
        for (var i = 0; i < pieces; i++)
        {
            var piece = UiBuilder.Image(rim.Transform, "Piece" + i, WheelColors[i % WheelColors.Length], new Vector2(size * 0.9f, size * 0.9f));
            piece.Fill = ImageFill.Radial;
            piece.FillAmount = 1f / pieces;
            piece.RaycastTarget = false;
            // Radial fills run clockwise from the top; each piece starts where the last one ended.
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Tau * i / pieces);
        }
        Round(rim.Transform, "Hub", Paper, size * 0.2f);
        var pointer = UiBuilder.Image(parent, "Pointer", Paper, new Vector2(size * 0.08f, size * 0.16f), new Vector2(0f, size * 0.46f));
        pointer.CornerRadius = size * 0.03f;
        pointer.RaycastTarget = false;
    }

    private static void ParcelStack(Transform parent, HouseCreative creative, float size)
    {
        var boxes = new (float Width, float Height, float X, float Y)[]
        {
            (0.62f, 0.3f, 0f, -0.3f),
            (0.5f, 0.26f, 0.06f, -0.02f),
            (0.38f, 0.22f, -0.04f, 0.22f),
        };
        var tape = creative.Background.WithAlpha(0.35f);
        foreach (var (width, height, x, y) in boxes)
        {
            var box = UiBuilder.Image(parent, "Parcel", creative.Accent, new Vector2(width * size, height * size), new Vector2(x * size, y * size));
            box.CornerRadius = size * 0.03f;
            box.RaycastTarget = false;
            var strip = UiBuilder.Image(box.Transform, "Tape", tape, new Vector2(width * size * 0.16f, height * size));
            strip.RaycastTarget = false;
        }
        var star = Round(parent, "Badge", Paper, size * 0.2f);
        star.RectTransform.AnchoredPosition = new Vector2(size * 0.3f, size * 0.34f);
        var label = UiBuilder.Text(star.Transform, "New", "NEW", size * 0.06f, new Vector2(size * 0.2f, size * 0.1f));
        label.Color = creative.Background;
        label.Bold = true;
    }

    private static Image Round(Transform parent, string name, Color color, float diameter)
    {
        var image = UiBuilder.Image(parent, name, color, new Vector2(diameter, diameter));
        image.CornerRadius = diameter / 2f;
        image.RaycastTarget = false;
        return image;
    }
}
