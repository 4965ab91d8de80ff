using System.Numerics;

namespace Engine;

/// <summary>
/// A bar with a value from 0 to 1, shown by stretching <see cref="FillRect"/> from the left edge of
/// its parent and placing <see cref="HandleRect"/> at the value. While interactable a press or drag
/// on it sets the value from the pointer's position along the fill's parent (or the slider itself).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => field;
        set { field = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => field;
        set { field = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    // NaN (a ratio of nothing to nothing) leaves the bar where it was.
    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        var clamped = Math.Clamp(value, 0f, 1f);
        if (clamped == _value) return;
        _value = clamped;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(clamped);
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable) SetFromPointer(pointer.Position);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (IsInteractable && IsPointerDown) SetFromPointer(pointer.Position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var track = FillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                    ?? HandleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                    ?? GetComponent<RectTransform>();
        if (track is null || track.Rect.Width <= 0f) return;
        var local = track.CanvasToLocal(canvasPoint);
        Value = (local.X - track.Rect.XMin) / track.Rect.Width;
    }

    private void UpdateVisuals()
    {
        if (FillRect is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(Value, 1f);
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(Value, 0f);
            handle.AnchorMax = new Vector2(Value, 1f);
        }
    }
}
