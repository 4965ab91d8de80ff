using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The pointing hand of the throw hint, drawn from rounded shapes: an index finger whose tip is the hand's own point,
/// the folded fingers, the thumb, the palm and a sleeve cuff, each over a darker outline. No part takes presses.
/// </summary>
public static class HandShape
{
    private static readonly Color Skin = new(1f, 0.85f, 0.72f);
    private static readonly Color Outline = new(0.2f, 0.13f, 0.1f);
    private static readonly Color Cuff = new(0.22f, 0.5f, 0.95f);
    private const float OutlineWidth = 7f;

    // Offsets from the fingertip (x right, y up), sizes, corner radii and turns, in canvas units and degrees.
    private static readonly (string Name, Vector2 Centre, Vector2 Size, float Radius, float Turn, bool IsCuff)[] Parts =
    [
        ("Thumb", new(-30f, -122f), new(32f, 74f), 16f, -38f, false),
        ("Palm", new(24f, -132f), new(108f, 100f), 32f, 0f, false),
        ("Index", new(0f, -46f), new(36f, 100f), 18f, 0f, false),
        ("Middle", new(33f, -92f), new(32f, 50f), 16f, 0f, false),
        ("Ring", new(59f, -97f), new(30f, 46f), 15f, 0f, false),
        ("Little", new(82f, -106f), new(26f, 40f), 13f, 0f, false),
        ("Cuff", new(26f, -196f), new(104f, 36f), 10f, 0f, true),
    ];

    /// <summary>
    /// Builds the hand under <paramref name="parent"/>; its point is the returned element's position. Every part is added
    /// to <paramref name="parts"/>.
    /// </summary>
    public static RectTransform Build(Transform parent, List<Image> parts)
    {
        var hand = UiBuilder.Element(parent, "Hand", new Vector2(1f, 1f));
        var outline = new Vector2(OutlineWidth * 2f);
        foreach (var part in Parts)
            Part(hand.Transform, part.Name + "Outline", part.Centre, part.Size + outline, part.Radius + OutlineWidth, part.Turn, Outline, parts);
        foreach (var part in Parts) Part(hand.Transform, part.Name, part.Centre, part.Size, part.Radius, part.Turn, part.IsCuff ? Cuff : Skin, parts);
        return hand;
    }

    private static void Part(Transform hand, string name, Vector2 centre, Vector2 size, float radius, float turn, Color color, List<Image> parts)
    {
        var image = UiBuilder.Image(hand, name, color, size, centre);
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        if (turn != 0f) image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathUtil.Deg2Rad);
        parts.Add(image);
    }
}
