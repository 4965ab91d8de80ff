/*
 * Builds a creative's picture as child elements of the given parent, with sizes and offsets as
 * fractions of the square's side, so one layout serves a 120-unit banner and a 560-unit card. Any
 * art other than the lucky wheel gets the parcel stack. Wheel textures are cached statically per
 * accent colour and never removed, while parcels are assembled anew each time. The images turn
 * raycasts off so that they don't take presses meant for the card.
 */
using System.Numerics;

namespace Engine.Ads;

/// <summary>Draws a creative's picture from plain user-interface shapes inside a square element.</summary>
internal static class CreativeArtwork
{
    private static readonly Color Paper = WheelPicture.Paper;

    // Banners are rebuilt at every refresh; the wheel's pixels depend only on the rim colour.
    private static readonly Dictionary<Color, Texture2D> WheelTextures = [];

    public static void Build(Transform parent, HouseCreative creative, float size)
    {
        if (creative.Art == CreativeArt.LuckyWheel) Wheel(parent, creative, size);
        else ParcelStack(parent, creative, size);
    }

    private static void Wheel(Transform parent, HouseCreative creative, float size)
    {
        var wheel = UiBuilder.Image(parent, "Wheel", Color.White, new Vector2(size, size));
        if (!WheelTextures.TryGetValue(creative.Accent, out var texture)) WheelTextures[creative.Accent] = texture = WheelTexture(creative.Accent);
        wheel.Texture = texture;
        wheel.RaycastTarget = false;
        // Centred at 0.46 with height 0.16, it spans 0.38 to 0.54 of the side, covering the rim
        // and poking slightly above the square.
        var pointer = UiBuilder.Image(parent, "Pointer", Paper, new Vector2(size * 0.08f, size * 0.16f), new Vector2(0f, size * 0.46f));
        pointer.CornerRadius = size * 0.03f;
        pointer.RaycastTarget = false;
    }

    private static Texture2D WheelTexture(Color rim)
    {
        const int side = 256;
        // Four RGBA bytes per pixel, 262,144 in all, as WheelPicture.Draw indexes them.
        var pixels = new byte[side * side * 4];
        WheelPicture.Draw(pixels, side, rim);
        return Texture2D.FromPixels("house-wheel", side, side, pixels);
    }

    private static void ParcelStack(Transform parent, HouseCreative creative, float size)
    {
        // Bottom box first, as centre offsets. Edges meet exactly: the lowest ends at -0.3 + 0.15
        // = -0.15, where the middle one starts (-0.02 - 0.13).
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
        // A corner radius of half the side turns the square into a circle.
        image.CornerRadius = diameter / 2f;
        image.RaycastTarget = false;
        return image;
    }
}
