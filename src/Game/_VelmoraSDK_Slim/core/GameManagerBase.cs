using Engine;

namespace VelmoraSDKSlim.GameManagerV1;

/// <summary>
/// The one authority on where the game stands in its level loop: the state, the continue counters and
/// the class-wide events every other component listens to. Events are never empty (a no-op handler is
/// always present); subscribing and unsubscribing swap the handler list atomically, so a raise in
/// progress runs over the list as it stood when it began.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.GameManager)]
public class GameManagerBase : Singleton<GameManager>
{
    public delegate void GameEvent();
    public delegate void LevelEvent();

    public eGameState GameState;
    public int MaxContinueAmount;
    public int CurrContinueAmount;
    public bool ShowLogs;

    public static event GameEvent OnGameReset = NoOp;
    public static event GameEvent OnGamePause = NoOp;
    public static event GameEvent OnGameUnPause = NoOp;
    public static event GameEvent OnLevelReset = NoOp;
    public static event LevelEvent OnLevelContinue = NoOp;
    public static event LevelEvent OnLevelStarted = NoOp;
    public static event LevelEvent OnLevelCompleted = NoOp;
    public static event LevelEvent OnLevelLoaded = NoOp;
    public static event LevelEvent OnLevelFailed = NoOp;
    public static event LevelEvent OnLevelFailedNoContinue = NoOp;

    static GameManagerBase()
    {
        StaticState.Register(() =>
        {
            OnGameReset = NoOp;
            OnGamePause = NoOp;
            OnGameUnPause = NoOp;
            OnLevelReset = NoOp;
            OnLevelContinue = NoOp;
            OnLevelStarted = NoOp;
            OnLevelCompleted = NoOp;
            OnLevelLoaded = NoOp;
            OnLevelFailed = NoOp;
            OnLevelFailedNoContinue = NoOp;
        });
    }

    private static void NoOp() { }

    protected override void Awake()
    {
        base.Awake();
        Time.TargetFrameRate = 60;
        if (!Singleton<StorageManager>.IsInstanceNull || EngineObject.FindFirstObjectByType<StorageManager>() is not null)
        {
            var storage = Singleton<StorageManager>.Instance!;
            storage.GameOverSessionAttempts = 0;
            storage.GameWonSessionAttempts = 0;
        }
        Reset();
    }

    protected override void OnEnable() => RemoteSettingsManager.OnFirebaseRemotConfigUpdated += OnFirebaseRemotConfigUpdated;

    protected override void Start() => LevelLoaded();

    protected override void OnDisable() => RemoteSettingsManager.OnFirebaseRemotConfigUpdated -= OnFirebaseRemotConfigUpdated;

    /// <summary>The hook through which a game would react to fresh remote settings; nothing here.</summary>
    public virtual void OnFirebaseRemotConfigUpdated(bool i_IsUpdated) { }

    public virtual void GameOver(bool i_ForceNoContinue)
    {
        if (CurrContinueAmount >= MaxContinueAmount || i_ForceNoContinue) LevelFailedNoContinue();
        else LevelFailed();
    }

    public virtual void ResetGame()
    {
        Reset();
        OnGameReset();
        LevelLoaded();
    }

    public virtual void ResetLevel()
    {
        Reset();
        OnLevelReset();
        LevelLoaded();
    }

    public virtual void PauseGame()
    {
        if (GameState == eGameState.Playing) GameState = eGameState.Paused;
        OnGamePause();
    }

    public virtual void UnPauseGame()
    {
        if (GameState == eGameState.Paused) GameState = eGameState.Playing;
        OnGameUnPause();
    }

    protected virtual void LevelLoaded() => OnLevelLoaded();

    public virtual void LevelStarted()
    {
        CurrContinueAmount = 0;
        GameState = eGameState.Playing;
        OnLevelStarted();
    }

    public virtual void LevelCompleted()
    {
        GameState = eGameState.Finished;
        Managers.Instance!.Storage!.GameWonSessionAttempts += 1;
        OnLevelCompleted();
        Singleton<StorageManager>.Instance!.CurrentLevel += 1;
    }

    protected virtual void LevelFailed()
    {
        GameState = eGameState.GamePreOver;
        OnLevelFailed();
    }

    public virtual void LevelContinue()
    {
        GameState = eGameState.Playing;
        CurrContinueAmount += 1;
        OnLevelContinue();
    }

    protected virtual void LevelFailedNoContinue()
    {
        GameState = eGameState.GameOver;
        Managers.Instance!.Storage!.GameOverSessionAttempts += 1;
        OnLevelFailedNoContinue();
    }

    /// <summary>Raises <see cref="OnLevelCompleted"/> only: no state change, no storage update.</summary>
    public void RaiseOnLevelCompleted() => OnLevelCompleted();

    private void Reset()
    {
        GameState = eGameState.Idle;
        CurrContinueAmount = 0;
        Tweens.KillAll(complete: false);
        Time.TimeScale = 1f;
    }
}
