namespace Engine;

/// <summary>Where copied text goes; the window host supplies the system clipboard.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard that lives only as long as the run, for headless runs and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }
}
