using Engine;

namespace VelmoraSDKSlim;

/// <summary>Forwards the press and release of the HUD's full-screen input button to the input manager.</summary>
public class HUDManager : Behaviour
{
    public ExtendedButton? InputButton;

    protected override void OnEnable()
    {
        InputButton!.onDown += InputDown;
        InputButton.onUp += InputUp;
    }

    protected override void OnDisable()
    {
        // The button's callbacks always keep their shared no-op handler, so removing ours never empties them.
        InputButton!.onDown = (InputButton.onDown - InputDown)!;
        InputButton.onUp = (InputButton.onUp - InputUp)!;
    }

    /// <summary>Finds the button on the first descendant named "Input".</summary>
    public void SetRefs() => InputButton = Transform.FindDeepChild("Input")?.GameObject.GetComponent<ExtendedButton>();

    public void InputDown() => Singleton<InputManager>.Instance!.InputDown();

    public void InputUp() => Singleton<InputManager>.Instance!.InputUp();
}
