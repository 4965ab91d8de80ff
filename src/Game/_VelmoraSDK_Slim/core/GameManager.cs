using System.Numerics;
using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace VelmoraSDKSlim;

/// <summary>
/// This game's layer of the state machine: the gameplay flags shared by the rope-delivery components,
/// cleared whenever a level ends, and the advance of the current level after a win.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.GameManager)]
public class GameManager : GameManagerBase
{
    public GameObject? CurrentDeliveryBox;
    public GameObject? CurrentCamera;
    public GameObject? NextCamera;
    public GameObject? CurrentTapManager;
    public GameObject? CurrentLevelProgress;
    public GameObject? CurrentCamFollow;
    public GameObject? CurrentRope;
    public GameObject? CurrentCanvas;
    public int CurrentDeliveryNumber;
    public int LastDeliveryNumber;
    public int ObstaclePatternNum;
    public Component? CurrentDistanceManager;
    public Quaternion CurrentStartRotation = Quaternion.Identity;
    public Component? CurrentRopeController;
    public bool CanShowLine;
    public bool Launcher;
    public bool CanShoot;
    public bool CanGrab;
    public bool CanHold;
    public bool CanHold2;
    public bool CanHold3;
    public bool CanHold4;
    public bool CanHold5;
    public bool CanLose;
    public bool Tap1;
    public bool Tap2;
    public bool TapFinished1;
    public bool TapFinished2;
    public bool Launched;
    public bool Launched2;
    public bool Launched3;
    public bool Launched4;
    public float RopeLenght;
    public bool Grab1;
    public bool Grab2;
    public bool Grab3;
    public bool Grab4;
    public bool isGenerated;
    public bool GoGrab;
    public bool Win;
    public bool Lose;
    public bool GameOverTrigger;
    public bool SwitchCamera;
    public bool Floor;

    protected override void Awake()
    {
        base.Awake();
        Tap1 = Tap2 = Launcher = false;
        Launched = Launched2 = Launched3 = Launched4 = false;
        GameOverTrigger = SwitchCamera = false;
        Grab1 = Grab2 = Grab3 = Grab4 = false;
        isGenerated = GoGrab = Win = Lose = false;
        var storage = Singleton<StorageManager>.Instance!;
        storage.CurrentLevel = storage.HighScoreLevel;
    }

    protected override void Start() => base.Start();

    protected override void LevelLoaded() => base.LevelLoaded();

    public override void LevelStarted() => base.LevelStarted();

    public override void LevelCompleted()
    {
        base.LevelCompleted();
        ClearLevelFlags();
        Lose = false;
    }

    protected override void LevelFailed()
    {
        base.LevelFailed();
        ClearLevelFlags();
        Lose = false;
    }

    protected override void LevelFailedNoContinue()
    {
        base.LevelFailedNoContinue();
        // Lose keeps its value here: the level controller clears it itself before it reports the loss.
        ClearLevelFlags();
    }

    /// <summary>
    /// Every gameplay flag back to how a new run starts, at a level's spawn: no flag a level left behind reaches the
    /// next. What a spawn carries over on purpose (the intro skipped after a broken box, the box model drawn last, the
    /// aim line's first-throws help) stays.
    /// </summary>
    public void ClearGameplayFlags()
    {
        ClearLevelFlags();
        CanGrab = CanHold = CanHold2 = CanHold3 = CanHold4 = CanHold5 = false;
        CanLose = Lose = Floor = TapFinished1 = TapFinished2 = false;
        RopeLenght = 0f;
    }

    /// <summary>The flags every level end clears (Lose aside, which depends on how the level ended).</summary>
    private void ClearLevelFlags()
    {
        Tap1 = Tap2 = SwitchCamera = Launcher = CanShoot = false;
        Launched = Launched2 = Launched3 = Launched4 = false;
        Grab1 = Grab2 = Grab3 = Grab4 = false;
        isGenerated = GoGrab = Win = false;
    }
}
