using Engine;

namespace VelmoraSDKSlim;

public enum eMouseState
{
    Up = 0,
    Down = 1,
}

/// <summary>Runs first every frame: the debug shortcuts R (reset the game) and Left Shift + R (reset the level).</summary>
[ExecutionOrder(eExecutionOrderBase.InputManager)]
public class InputManager : Singleton<InputManager>
{
    protected override void Update()
    {
        if (Input.GetKey(Key.LeftShift) && Input.GetKeyDown(Key.R)) Singleton<GameManager>.Instance!.ResetLevel();
        else if (Input.GetKeyDown(Key.R)) Singleton<GameManager>.Instance!.ResetGame();
    }

    /// <summary>Hook for a game that reacts to the HUD's full-screen button; nothing here.</summary>
    public virtual void InputDown() { }

    public virtual void InputUp() { }
}
