namespace Engine;

/// <summary>
/// Something a canvas draws: a colour, a tint that controls lay over it (the button's hover and
/// pressed looks), and whether a pointer press can land on it.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    /// <summary>The designer's colour; the drawn colour is this times <see cref="Tint"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0 transparent to 1 opaque.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Set by a control that uses this graphic for its look; white otherwise.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Whether pointer presses land on this graphic (and so do not pass to what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;
}
