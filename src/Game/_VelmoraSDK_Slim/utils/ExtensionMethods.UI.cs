using Engine;

namespace VelmoraSDKSlim;

public static partial class ExtensionMethods
{
    /// <summary>The label's colour with its alpha replaced; nothing for an absent label.</summary>
    public static void SetAlpha(this Text? text, float alpha)
    {
        if (text is not null) text.Color = text.Color.WithAlpha(alpha);
    }

    public static void AddListener(this Button? button, Action? callback)
    {
        if (button is not null && callback is not null) button.OnClick.AddListener(callback);
    }

    public static void RemoveListener(this Button? button, Action? callback)
    {
        if (button is not null && callback is not null) button.OnClick.RemoveListener(callback);
    }

    public static void InvokeSafe(this UiEvent? uiEvent) => uiEvent?.Invoke();

    public static void InvokeSafe<T>(this UiEvent<T>? uiEvent, T value) => uiEvent?.Invoke(value);

    /// <summary>Adds a listener that runs the callback on the event's next raise, then removes itself.</summary>
    public static void RegisterOnce(this UiEvent uiEvent, Action? callback)
    {
        Action? once = null;
        once = () =>
        {
            callback?.Invoke();
            uiEvent.RemoveListener(once!);
        };
        uiEvent.AddListener(once);
    }
}
