using System.Numerics;

namespace Engine;

/// <summary>
/// Builds user-interface objects from code. Every element is placed by an anchor point of its parent
/// (0,0 lower-left to 1,1 upper-right; the element's pivot sits there too), a size and an offset from
/// that point, all in canvas units.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A canvas that fills windows of any shape, its edge-anchored pieces at the window's edges (<see cref="CanvasScaler.Expand"/>).</summary>
    public static Canvas WindowCanvas(string name, int sortOrder = 0)
    {
        var canvas = Canvas(name, sortOrder);
        canvas.Scaler.Expand = true;
        return canvas;
    }

    /// <summary>An empty element; with no size given it covers its parent.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2? size = null, Vector2 position = default, Vector2? anchor = null)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        if (size is { } fixedSize) rect.Place(anchor ?? Center, fixedSize, position);
        else rect.Stretch();
        return rect;
    }

    /// <summary>A coloured image covering its parent: a panel shown and hidden by activating its object.</summary>
    public static Image Panel(Transform parent, string name, Color color)
    {
        var image = Element(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var image = Element(parent, name, size, position, anchor).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Text(Transform parent, string name, string content, float fontSize, Vector2 size, Vector2 position = default,
        Vector2? anchor = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Element(parent, name, size, position, anchor).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: an image that takes presses, with a centred label as its child "Label".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 position = default,
        Vector2? anchor = null, Action? onClick = null, Color? color = null)
    {
        var image = Image(parent, name, color ?? Color.White, size, position, anchor);
        image.CornerRadius = Math.Min(size.X, size.Y) * 0.2f;
        var button = image.GameObject.AddComponent<Button>();
        var text = Text(image.Transform, "Label", label, size.Y * 0.45f, size);
        text.RectTransform.Stretch();
        text.Color = Color.Black;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A slider: a track image with a "Fill Area" child holding the "Fill" image that shows the value.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        bool interactable = true, Color? trackColor = null, Color? fillColor = null)
    {
        var track = Image(parent, name, trackColor ?? Color.Gray, size, position, anchor);
        var area = Element(track.Transform, "Fill Area");
        var fill = Element(area.Transform, "Fill").GameObject.AddComponent<Image>();
        fill.Color = fillColor ?? Color.Green;
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = interactable;
        slider.FillRect = fill.RectTransform;
        return slider;
    }

    /// <summary>A one-line text entry: a white box with a "Text" label and a grey "Placeholder" label.</summary>
    public static InputField InputField(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        string placeholder = "", int characterLimit = 0)
    {
        var box = Image(parent, name, Color.White, size, position, anchor);
        var margin = size.Y * 0.2f;
        var fontSize = size.Y * 0.5f;
        var hint = Text(box.Transform, "Placeholder", placeholder, fontSize, size, alignment: TextAlignment.MiddleLeft);
        hint.RectTransform.Stretch(margin, 0f, margin, 0f);
        hint.Color = Color.Gray;
        var label = Text(box.Transform, "Text", string.Empty, fontSize, size, alignment: TextAlignment.MiddleLeft);
        label.RectTransform.Stretch(margin, 0f, margin, 0f);
        label.Color = Color.Black;
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;
        field.TextComponent = label;
        field.Placeholder = hint;
        return field;
    }
}
