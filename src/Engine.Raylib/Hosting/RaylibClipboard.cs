using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The system clipboard, through the window; usable only while the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => RL.GetClipboardText_() ?? string.Empty;
        set => RL.SetClipboardText(value ?? string.Empty);
    }
}
