using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// Esc closes the top panel on screen, the one drawn above every other that Esc may close (<see cref="ClosesOnEscape"/>),
/// and that one only: the settings screen over the pause panel goes back to the pause panel, the pause panel resumes
/// the game. With no such panel showing, Esc opens the pause panel.
/// </summary>
public class EscapeKey : Behaviour
{
    public Screen_Pause? Pause;

    protected override void Update()
    {
        if (Pause is null || !Input.GetKeyDown(Key.Escape)) return;
        if (TopPanel() is { } panel) panel.Close?.Invoke();
        else Pause.Open();
    }

    /// <summary>The panel Esc closes: the first one met walking the drawing order down from the top, as of this frame's layout.</summary>
    public static ClosesOnEscape? TopPanel()
    {
        var canvases = World.Current.GetSystem<UiSystem>().Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var graphics = canvases[c].Graphics;
            for (var g = graphics.Count - 1; g >= 0; g--)
            {
                if (graphics[g].IsActiveAndEnabled && graphics[g].GetComponentInParent<ClosesOnEscape>() is { } panel) return panel;
            }
        }
        return null;
    }
}
