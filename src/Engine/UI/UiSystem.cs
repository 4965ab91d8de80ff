using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the user interface each frame: lays out every active canvas for the window's size, then, before
/// the components' frame steps, sends the pointer to the top-most raycast target under it (hover, press,
/// release, click, drag) and the keyboard to the focused input field. A press that lands on the user
/// interface sets <see cref="World.PointerCapturedByUserInterface"/> on that frame and on every frame it
/// is held, so the 3D scene behind never sees it. Layout runs again after the late steps, so drawing
/// sees this frame's changes.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _canvases = [];
    private readonly PointerEventData _pointer = new();
    private List<GameObject> _hovered = [];
    private List<GameObject> _hoveredNext = [];
    private long _enableSequence;
    private bool _pressActive;
    private Canvas? _pressCanvas;
    private IPointerUpHandler? _upHandler;
    private IPointerClickHandler? _clickHandler;
    private IDragHandler? _dragHandler;
    private Vector2 _lastWindowPosition;

    public int Order => -100;

    /// <summary>The active top-level canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Raised after any button's own click handlers have run.</summary>
    public event Action<Button>? ButtonClicked;

    internal void ReportClick(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? FocusedField { get; private set; }

    internal long Register(Canvas canvas)
    {
        if (!_registered.Contains(canvas)) _registered.Add(canvas);
        return ++_enableSequence;
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);

    /// <summary>Gives the keyboard to <paramref name="field"/> (null: to nobody); the field that had it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (FocusedField == field) return;
        var previous = FocusedField;
        FocusedField = field;
        previous?.LoseFocus();
        field?.GainFocus();
    }

    /// <summary>Lays out every active canvas for the current window size and collects what each draws.</summary>
    public void LayOut()
    {
        var world = World.Current;
        _canvases.Clear();
        foreach (var canvas in _registered)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            var at = _canvases.Count;
            while (at > 0 && DrawsAfter(_canvases[at - 1], canvas)) at--;
            _canvases.Insert(at, canvas);
        }
        foreach (var canvas in _canvases)
        {
            canvas.Refit(world.ScreenWidth, world.ScreenHeight);
            canvas.DrawList.Clear();
            AddGraphics(canvas.GameObject, canvas.DrawList);
            Collect(canvas.Transform, canvas.RectTransform.Rect, canvas.DrawList);
        }
    }

    /// <summary>The top-most raycast target under a window point, with its canvas and the point in that canvas's units.</summary>
    public Graphic? RaycastAt(Vector2 windowPoint, out Canvas? canvas, out Vector2 canvasPoint)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var candidate = _canvases[c];
            var viewport = candidate.Viewport;
            if (!viewport.ContainsWindowPoint(windowPoint)) continue;
            var point = viewport.WindowToCanvas(windowPoint);
            var graphics = candidate.DrawList;
            for (var g = graphics.Count - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (!graphic.RaycastTarget || !graphic.IsActiveAndEnabled) continue;
                if (!graphic.RectTransform.ContainsCanvasPoint(point)) continue;
                canvas = candidate;
                canvasPoint = point;
                return graphic;
            }
        }
        canvas = null;
        canvasPoint = default;
        return null;
    }

    void IWorldSystem.BeforeUpdate()
    {
        LayOut();
        var world = World.Current;
        var frame = world.InputFrame;
        if (!frame.UserInterfaceTakesPointer)
        {
            HandleKeyboard(frame, world.Clock.UnscaledTimeAsDouble);
            return;
        }
        var window = frame.PointerPosition;
        var hit = RaycastAt(window, out var hitCanvas, out _);
        UpdatePointer(window, hitCanvas);
        UpdateHover(hit);

        // A release and a new press in one frame: the release belongs to the earlier press.
        var releaseFirst = frame.PointerWentUp && frame.PointerWentDown && frame.PointerHeld;
        if (frame.PointerWentUp && releaseFirst) Release(hit);
        if (frame.PointerWentDown) Press(hit, hitCanvas);
        if (_pressActive) world.PointerCapturedByUserInterface = true;
        if (frame.PointerWentUp && !releaseFirst) Release(hit);
        else if (_pressActive && frame.PointerHeld && _pointer.Delta != Vector2.Zero) Drag();

        HandleKeyboard(frame, world.Clock.UnscaledTimeAsDouble);
    }

    void IWorldSystem.LateUpdate() => LayOut();

    private static bool DrawsAfter(Canvas placed, Canvas incoming) =>
        placed.SortOrder > incoming.SortOrder || (placed.SortOrder == incoming.SortOrder && placed.EnableSequence > incoming.EnableSequence);

    private static void Collect(Transform node, Rect rect, List<Graphic> graphics)
    {
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var gameObject = child.GameObject;
            if (!gameObject.ActiveSelf || gameObject.GetComponent<Canvas>() is { Enabled: false }) continue;
            var childRect = gameObject.GetComponent<RectTransform>()?.LayOut(rect) ?? default;
            AddGraphics(gameObject, graphics);
            Collect(child, childRect, graphics);
        }
    }

    private static void AddGraphics(GameObject gameObject, List<Graphic> graphics)
    {
        var components = gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic) graphics.Add(graphic);
        }
    }

    private void UpdatePointer(Vector2 window, Canvas? hitCanvas)
    {
        var canvas = _pressCanvas ?? hitCanvas ?? (_canvases.Count > 0 ? _canvases[^1] : null);
        _pointer.Canvas = canvas;
        _pointer.WindowPosition = window;
        var position = canvas?.WindowToCanvas(window) ?? window;
        var previous = canvas?.WindowToCanvas(_lastWindowPosition) ?? _lastWindowPosition;
        _pointer.Position = position;
        _pointer.Delta = position - previous;
        _lastWindowPosition = window;
    }

    private void UpdateHover(Graphic? hit)
    {
        _hoveredNext.Clear();
        if (hit is not null) AddChain(hit.GameObject, _hoveredNext);
        foreach (var left in _hovered)
        {
            if (!_hoveredNext.Contains(left) && !left.IsDestroyed) SendToAll<IPointerExitHandler>(left, static (h, p) => h.OnPointerExit(p));
        }
        foreach (var entered in _hoveredNext)
        {
            if (!_hovered.Contains(entered)) SendToAll<IPointerEnterHandler>(entered, static (h, p) => h.OnPointerEnter(p));
        }
        (_hovered, _hoveredNext) = (_hoveredNext, _hovered);
    }

    private void Press(Graphic? hit, Canvas? hitCanvas)
    {
        if (hit is null) return;
        var target = hit.GameObject;
        var downHandler = FindHandler<IPointerDownHandler>(target);
        if (FocusedField is not null && !ReferenceEquals(downHandler, FocusedField)) Focus(null);
        _pressActive = true;
        _pressCanvas = hitCanvas;
        _pointer.Canvas = hitCanvas;
        _pointer.PressPosition = _pointer.Position;
        _pointer.PressTarget = target;
        _upHandler = FindHandler<IPointerUpHandler>(target);
        _clickHandler = FindHandler<IPointerClickHandler>(target);
        _dragHandler = FindHandler<IDragHandler>(target);
        if (downHandler is not null) Send(downHandler, static (h, p) => h.OnPointerDown(p));
    }

    private void Release(Graphic? hit)
    {
        if (!_pressActive) return;
        var upHandler = _upHandler;
        var clickHandler = _clickHandler;
        _pressActive = false;
        _pressCanvas = null;
        _upHandler = null;
        _clickHandler = null;
        _dragHandler = null;
        if (upHandler is not null && IsLive(upHandler)) Send(upHandler, static (h, p) => h.OnPointerUp(p));
        if (clickHandler is not null && hit is not null && IsLive(clickHandler)
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit.GameObject), clickHandler))
            Send(clickHandler, static (h, p) => h.OnPointerClick(p));
        _pointer.PressTarget = null;
    }

    private void Drag()
    {
        if (_dragHandler is not null && IsLive(_dragHandler)) Send(_dragHandler, static (h, p) => h.OnDrag(p));
    }

    private void HandleKeyboard(InputFrame frame, double now)
    {
        if (FocusedField is not { } field) return;
        // Before the game's frame steps read the keys: while a field has the keyboard no game key acts.
        frame.CaptureHeldKeys();
        if (!field.IsActiveAndEnabled || !field.HandleKeyboard(frame, now)) Focus(null);
    }

    private static bool IsLive(object handler) => handler is Component { IsDestroyed: false, IsActiveAndEnabled: true };

    /// <summary>The first enabled component of type T on the object or its ancestors, up to the canvas root.</summary>
    private static T? FindHandler<T>(GameObject start) where T : class
    {
        for (var node = start.Transform; node is not null; node = node.Parent)
        {
            var components = node.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && IsLive(handler)) return handler;
            }
            if (node.GameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private static void AddChain(GameObject start, List<GameObject> chain)
    {
        for (var node = start.Transform; node is not null; node = node.Parent)
        {
            chain.Add(node.GameObject);
            if (node.GameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
    }

    private void SendToAll<T>(GameObject target, Action<T, PointerEventData> send) where T : class
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(handler)) Send(handler, send);
        }
    }

    private void Send<T>(T handler, Action<T, PointerEventData> send)
    {
        try
        {
            send(handler, _pointer);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{handler!.GetType().Name} pointer handler");
        }
    }
}
