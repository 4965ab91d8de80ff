using System.Text;

namespace Engine;

/// <summary>
/// A one-line text entry. A press on it gives it the keyboard; typing inserts at the caret, Backspace
/// and Delete remove, Left, Right, Home and End move the caret, Ctrl+V pastes from the clipboard, and
/// Enter, Escape or a press elsewhere ends the edit (<see cref="OnEndEdit"/>), Enter also submits it (<see cref="OnSubmit"/>).
/// Held editing keys repeat.
/// The text never grows past <see cref="CharacterLimit"/> (0: no limit).
/// </summary>
public sealed class InputField : Selectable
{
    private const double RepeatDelay = 0.5;
    private const double RepeatInterval = 0.05;
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private string _text = string.Empty;
    private double _blinkStart;
    private Key _repeatKey;
    private double _nextRepeat;
    private bool _submitting;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public int CharacterLimit
    {
        get => field;
        set
        {
            field = Math.Max(0, value);
            if (field > 0 && _text.Length > field) Text = _text[..field];
        }
    }

    /// <summary>Raised with the new text after every change.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when the field gives up the keyboard.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text, after <see cref="OnEndEdit"/>, when Enter ended the edit.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text; it shows it literally, without markup.</summary>
    public Text? TextComponent
    {
        get => field;
        set
        {
            field = value;
            RefreshLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => field;
        set
        {
            field = value;
            RefreshLabel();
        }
    }

    /// <summary>Seconds of one on-off cycle of the caret.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.06f;

    public bool IsFocused { get; private set; }

    /// <summary>The caret stands before this index of the text.</summary>
    public int CaretPosition
    {
        get => field;
        set => field = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>True while the field has the keyboard and the caret is in the visible half of its blink.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || !World.HasCurrent) return false;
            var elapsed = World.Current.Clock.UnscaledTimeAsDouble - _blinkStart;
            return elapsed % CaretBlinkPeriod < CaretBlinkPeriod * 0.5;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard, as a press on it does.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable) World.Current.GetSystem<UiSystem>().Focus(this);
    }

    /// <summary>Ends the edit, as Enter does.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) World.Current.GetSystem<UiSystem>().Focus(null);
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        ActivateInputField();
    }

    internal void GainFocus()
    {
        IsFocused = true;
        CaretPosition = _text.Length;
        RestartBlink();
    }

    internal void LoseFocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _repeatKey = Key.None;
        var submitted = _submitting;
        _submitting = false;
        OnEndEdit.Invoke(_text);
        if (submitted) OnSubmit.Invoke(_text);
    }

    /// <summary>Applies this frame's keys and typed characters; false when the field gives up the keyboard.</summary>
    internal bool HandleKeyboard(InputFrame frame, double now)
    {
        if (!IsInteractable) return false;
        if (frame.WentDown(Key.Enter))
        {
            _submitting = true;
            return false;
        }
        if (frame.WentDown(Key.Escape)) return false;
        var control = frame.IsHeld(Key.LeftControl) || frame.IsHeld(Key.RightControl);
        if (control && frame.WentDown(Key.V)) Insert(Application.Clipboard);
        else if (!control && frame.Typed.Length > 0) Insert(frame.Typed.ToString());

        foreach (var key in RepeatingKeys)
        {
            if (!frame.WentDown(key)) continue;
            Edit(key);
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
        }
        if (_repeatKey != Key.None && !frame.IsHeld(_repeatKey)) _repeatKey = Key.None;
        for (var repeats = 0; _repeatKey != Key.None && now >= _nextRepeat && repeats < 8; repeats++)
        {
            Edit(_repeatKey);
            _nextRepeat += RepeatInterval;
        }
        if (frame.WentDown(Key.Home)) MoveCaret(0);
        if (frame.WentDown(Key.End)) MoveCaret(_text.Length);
        return true;
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                var at = CaretPosition - 1;
                Text = _text.Remove(at, 1);
                MoveCaret(at);
                break;
            case Key.Delete when CaretPosition < _text.Length:
                Text = _text.Remove(CaretPosition, 1);
                break;
            case Key.Left:
                MoveCaret(CaretPosition - 1);
                break;
            case Key.Right:
                MoveCaret(CaretPosition + 1);
                break;
        }
    }

    private void Insert(string typed)
    {
        var clean = new StringBuilder(typed.Length);
        foreach (var character in typed)
        {
            if (!char.IsControl(character)) clean.Append(character);
        }
        if (CharacterLimit > 0) clean.Length = Math.Min(clean.Length, Math.Max(0, CharacterLimit - _text.Length));
        if (clean.Length == 0) return;
        var caret = CaretPosition;
        Text = _text.Insert(caret, clean.ToString());
        MoveCaret(caret + clean.Length);
    }

    private void MoveCaret(int position)
    {
        CaretPosition = position;
        RestartBlink();
    }

    private void RestartBlink() => _blinkStart = World.HasCurrent ? World.Current.Clock.UnscaledTimeAsDouble : 0;

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        CaretPosition = CaretPosition;
        RefreshLabel();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshLabel()
    {
        if (TextComponent is { } label)
        {
            label.RichText = false;
            label.Wrap = false;
            label.Content = _text;
        }
        if (Placeholder is { } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
