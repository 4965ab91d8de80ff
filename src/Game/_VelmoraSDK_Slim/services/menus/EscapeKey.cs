using Engine;

namespace VelmoraSDKSlim;

/// <summary>Esc opens the pause panel, or closes it when it is the panel that is open.</summary>
public class EscapeKey : Behaviour
{
    public Screen_Pause? Pause;

    protected override void Update()
    {
        if (Pause is null || !Input.GetKeyDown(Key.Escape)) return;
        if (Pause.IsOpen) Pause.Close();
        else Pause.Open();
    }
}
