using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a user interface drawn over the scene. Canvases draw in ascending
/// <see cref="SortOrder"/> (then in the order they were enabled); inside one canvas parents draw
/// before their children and earlier siblings before later ones, so later siblings are on top.
/// A canvas placed inside another canvas is an ordinary element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rectTransform;

    public int SortOrder { get; set; }

    public CanvasScaler Scaler { get; } = new();

    /// <summary>Where the canvas sat in the window at the last layout.</summary>
    public CanvasViewport Viewport { get; private set; } = CanvasViewport.Fit(CanvasScaler.DefaultReferenceResolution, 0f, true, 1080, 1920);

    public RectTransform RectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>False for a canvas inside another canvas.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    internal long EnableSequence { get; private set; }

    /// <summary>The graphics of this canvas in drawing order (later ones on top), as of the last layout.</summary>
    public IReadOnlyList<Graphic> Graphics => DrawList;

    internal List<Graphic> DrawList { get; } = [];

    public Vector2 WindowToCanvas(Vector2 windowPoint) => Viewport.WindowToCanvas(windowPoint);

    public Vector2 CanvasToWindow(Vector2 canvasPoint) => Viewport.CanvasToWindow(canvasPoint);

    protected override void Awake()
    {
        if (IsRoot) Refit(Screen.Width, Screen.Height);
    }

    protected override void OnEnable() => EnableSequence = World.Current.GetSystem<UiSystem>().Register(this);

    protected override void OnDisable() => World.Current.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>Fits the canvas into a window of the given size and lays out its root rectangle.</summary>
    internal void Refit(int windowWidth, int windowHeight)
    {
        var viewport = Scaler.Fit(windowWidth, windowHeight);
        Viewport = viewport;
        RectTransform.LayOutAsCanvas(viewport.CanvasSize);
    }
}
