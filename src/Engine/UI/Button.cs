namespace Engine;

/// <summary>
/// A pressable control. <see cref="OnDown"/> is raised when a press lands on it, <see cref="OnUp"/>
/// when that press ends wherever the pointer is, and <see cref="OnClick"/> when it ends over the
/// button. None is raised while the button is not interactable. Every click is also reported to the
/// world's <see cref="UiSystem.ButtonClicked"/>, so one listener can answer all buttons (a click sound).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public UiEvent OnDown { get; } = new();

    public UiEvent OnUp { get; } = new();

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable) OnDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData pointer)
    {
        var wasDown = IsPointerDown;
        base.OnPointerUp(pointer);
        if (wasDown && IsInteractable) OnUp.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData pointer)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
        World.Current.FindSystem<UiSystem>()?.ReportClick(this);
    }
}
