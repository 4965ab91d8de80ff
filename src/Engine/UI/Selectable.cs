/*
 * Turns pointer events and the enabled state into a tint on one graphic. The handlers record
 * whether the pointer is inside and whether a press is held; State is worked out from those flags
 * on demand, and ApplyLook writes the matching ColorBlock entry to the graphic's Tint. Subclasses
 * such as Slider and InputField override OnPointerDown and call the base first, so the flags are
 * current before they act.
 */
namespace Engine;

/// <summary>The tints of a control's graphic in each of its states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>
    /// Tints multiply the graphic's own colour: a red of 0.5 draws at 0.39 while pressed, and
    /// Disabled also halves the alpha.
    /// </summary>
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A control the pointer can work: interactable or not, with a look per state (normal, hovered,
/// pressed, disabled) shown as a tint of its target graphic, by default the graphic on its own object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    /// <summary>
    /// Tells "not looked up yet" from "no graphic", so a null result or an assigned null is kept
    /// and not searched for again.
    /// </summary>
    private bool _targetResolved;

    public bool Interactable
    {
        get => field;
        set { field = value; ApplyLook(); }
    } = true;

    public ColorBlock Colors
    {
        get => field;
        set { field = value; ApplyLook(); }
    } = ColorBlock.Default;

    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved)
            {
                _targetGraphic = GetComponent<Graphic>();
                _targetResolved = true;
            }
            return _targetGraphic;
        }
        set
        {
            // The graphic being let go returns to white, or it would keep the last state's tint.
            if (_targetGraphic is not null && _targetGraphic != value) _targetGraphic.Tint = Color.White;
            _targetGraphic = value;
            _targetResolved = true;
            ApplyLook();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    /// <summary>
    /// Order decides: disabled wins over all, and a held press dragged off the control shows Normal
    /// until the pointer returns.
    /// </summary>
    public SelectableState State =>
        !IsInteractable ? SelectableState.Disabled
        : IsPointerDown && IsPointerInside ? SelectableState.Pressed
        : IsPointerInside ? SelectableState.Highlighted
        : SelectableState.Normal;

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable) return;
        IsPointerDown = true;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        // Not guarded by IsInteractable, so a control disabled during a press still drops it on
        // release.
        IsPointerDown = false;
        ApplyLook();
    }

    public virtual void OnPointerEnter(PointerEventData pointer)
    {
        IsPointerInside = true;
        ApplyLook();
    }

    public virtual void OnPointerExit(PointerEventData pointer)
    {
        IsPointerInside = false;
        ApplyLook();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        // Cleared before the tint is refreshed, so a control enabled again does not start out
        // hovered or pressed.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (TargetGraphic is not { } graphic) return;
        graphic.Tint = State switch
        {
            SelectableState.Disabled => Colors.Disabled,
            SelectableState.Pressed => Colors.Pressed,
            SelectableState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
    }
}
