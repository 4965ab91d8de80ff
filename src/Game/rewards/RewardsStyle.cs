using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The look of the reward panels at the 1080×1920 reference: one palette, one set of text sizes, and the
/// few shapes every panel is made of (dimmed backdrop, rounded card, title, buttons).
/// </summary>
internal static class RewardsStyle
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color CardColor = Color.FromBytes(30, 40, 71);
    public static readonly Color CardInset = Color.FromBytes(42, 55, 94);
    public static readonly Color RowAlternate = Color.FromBytes(36, 48, 83);
    public static readonly Color Accent = Color.FromBytes(247, 147, 26);
    public static readonly Color AccentText = Color.FromBytes(32, 20, 4);
    public static readonly Color Primary = Color.White;
    public static readonly Color Secondary = Color.FromBytes(184, 194, 217);
    public static readonly Color Positive = Color.FromBytes(61, 220, 132);
    public static readonly Color Warning = Color.FromBytes(255, 98, 104);
    public static readonly Color Track = Color.FromBytes(20, 27, 50);
    public static readonly Color Neutral = Color.FromBytes(72, 86, 128);

    public const float TitleSize = 76f;
    public const float BodySize = 46f;
    public const float SmallSize = 38f;
    public const float Padding = 56f;
    public const float CardRadius = 48f;

    public static readonly Vector2 ButtonSize = new(600f, 130f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A full-screen panel that dims the game and takes every press behind its card; hidden until opened.</summary>
    public static GameObject Overlay(Transform parent, string name, Color? color = null)
    {
        var overlay = UiBuilder.Panel(parent, name, color ?? Backdrop).GameObject;
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The rounded card in the middle of an overlay.</summary>
    public static RectTransform Card(Transform overlay, Vector2 size, Vector2 position = default)
    {
        var card = UiBuilder.Image(overlay, "Card", CardColor, size, position);
        card.CornerRadius = CardRadius;
        return card.RectTransform;
    }

    public static Text Title(Transform card, string content)
    {
        var width = card.GameObject.GetComponent<RectTransform>()!.Size.X - 2f * Padding;
        var title = UiBuilder.Text(card, "Title", content, TitleSize, new Vector2(width, 110f), new Vector2(0f, -Padding), Top);
        title.Bold = true;
        title.Color = Accent;
        return title;
    }

    public static Text Label(Transform parent, string name, string content, float size, Vector2 box, Vector2 position,
        Vector2? anchor = null, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UiBuilder.Text(parent, name, content, size, box, position, anchor, alignment);
        label.Color = color ?? Primary;
        return label;
    }

    /// <summary>A rounded button with a bold label of <paramref name="textColor"/>, placed from <paramref name="anchor"/> (the card's top by default).</summary>
    public static Button Button(Transform card, string name, string label, Vector2 size, Vector2 position, float fontSize, Color color,
        Color textColor, Action onClick, Vector2? anchor = null)
    {
        var button = UiBuilder.Button(card, name, label, size, position, anchor ?? Top, onClick, color);
        button.GetComponent<Image>()!.CornerRadius = 36f;
        var text = button.GetComponentInChildren<Text>(includeInactive: true)!;
        text.FontSize = fontSize;
        text.Bold = true;
        text.Color = textColor;
        return button;
    }

    /// <summary>The card's main action: an accent-coloured button at its foot.</summary>
    public static Button MainButton(Transform card, string name, string label, Action? onClick, Vector2? position = null)
    {
        var button = UiBuilder.Button(card, name, label, ButtonSize, position ?? new Vector2(0f, Padding), Bottom, onClick, Accent);
        var text = button.GetComponentInChildren<Text>(includeInactive: true)!;
        text.Color = AccentText;
        text.Bold = true;
        text.FontSize = 54f;
        return button;
    }

    /// <summary>A round close mark in the card's upper-right corner that hides the whole overlay, or does <paramref name="onClick"/> instead.</summary>
    public static Button CloseButton(Transform card, GameObject overlay, Action? onClick = null)
    {
        var close = onClick ?? (() => overlay.SetActive(false));
        // Esc closes the overlay the same way while it is the top panel.
        (overlay.GetComponent<ClosesOnEscape>() ?? overlay.AddComponent<ClosesOnEscape>()).Close = close;
        var button = UiBuilder.Button(card, "Close", "X", new Vector2(96f, 96f), new Vector2(-28f, -28f), Vector2.One, close, Neutral);
        button.GetComponent<Image>()!.CornerRadius = 48f;
        var text = button.GetComponentInChildren<Text>(includeInactive: true)!;
        text.Color = Primary;
        text.Bold = true;
        return button;
    }
}
