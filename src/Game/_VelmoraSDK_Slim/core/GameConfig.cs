using Engine;

namespace VelmoraSDKSlim;

/// <summary>The gameplay settings asset: input cool-down, the level catalogue, the level swap speed.</summary>
public class GameConfig : SingletonScriptableObject<GameConfig>
{
    public DebugVariablesEditor Debug = new();
    public InputVariablesEditor Input = new();
    public GamePlayVariablesEditor GamePlay = new();
    public LevelsVariablesEditor Levels = new();
    public HUDVariablesEditor HUD = new();
    public PlayerVariablesEditor Player = new();
    public CameraVariablesEditor Camera = new();
}

public class DebugVariablesEditor
{
    public bool GodMode;
}

public class InputVariablesEditor;

public class GamePlayVariablesEditor
{
    public float CameraAnimationInputDelay = 0.75f;

    /// <summary>Seconds before taps are accepted.</summary>
    public float InputCoolDown = 1.0f;

    /// <summary>Effect spawned at the box the first time it hits the floor while a loss is possible.</summary>
    public Template? LoseFX;
}

public class LevelsVariablesEditor
{
    /// <summary>The level catalogue, indexed by the current level number.</summary>
    public Template[] Levels = [];

    /// <summary>Seconds the level swap takes.</summary>
    public float NextlevelSwapSpeed;
}

public class HUDVariablesEditor;

public class PlayerVariablesEditor;

public class CameraVariablesEditor;
