using Engine;

/// <summary>A panel that tells the player something went wrong outside the game and what was done; OK closes it.</summary>
public class Screen_Notice : MenuScreenBase
{
    public Text? Body;

    /// <summary>Opens the panel with <paramref name="lines"/>, one paragraph each.</summary>
    public void Show(IReadOnlyList<string> lines)
    {
        if (Body is not null) Body.Content = string.Join("\n\n", lines);
        Open();
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Ok() => Close();
}
