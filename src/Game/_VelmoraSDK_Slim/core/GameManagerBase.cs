/*
 * Drives the level loop by pairing each change of state with a class-wide event. Start reports the
 * level as loaded, LevelStarted moves it to Playing, and it ends through LevelCompleted or through
 * GameOver, which picks between a loss that can be continued and a final one. ResetGame and
 * ResetLevel return to Idle and report a load again. The state is set before the event goes out,
 * so handlers read the new value. The events are static and outlive an instance, so listeners must
 * unsubscribe themselves.
 */
using Engine;

namespace VelmoraSDKSlim.GameManagerV1;

/// <summary>
/// The one authority on where the game stands in its level loop: the state, the continue counters and
/// the class-wide events every other component listens to. Events are never empty (a no-op handler is
/// always present); a raise in progress runs over the handlers as they stood when it began, and
/// subscribing and leaving (which many objects do in their enable and disable steps) allocate nothing.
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

    private static readonly HandlerList<GameEvent> s_gameReset = new();
    private static readonly HandlerList<GameEvent> s_gamePause = new();
    private static readonly HandlerList<GameEvent> s_gameUnPause = new();
    private static readonly HandlerList<GameEvent> s_levelReset = new();
    private static readonly HandlerList<LevelEvent> s_levelContinue = new();
    private static readonly HandlerList<LevelEvent> s_levelStarted = new();
    private static readonly HandlerList<LevelEvent> s_levelCompleted = new();
    private static readonly HandlerList<LevelEvent> s_levelLoaded = new();
    private static readonly HandlerList<LevelEvent> s_levelFailed = new();
    private static readonly HandlerList<LevelEvent> s_levelFailedNoContinue = new();

    public static event GameEvent OnGameReset { add => s_gameReset.Add(value); remove => s_gameReset.Remove(value); }
    public static event GameEvent OnGamePause { add => s_gamePause.Add(value); remove => s_gamePause.Remove(value); }
    public static event GameEvent OnGameUnPause { add => s_gameUnPause.Add(value); remove => s_gameUnPause.Remove(value); }
    public static event GameEvent OnLevelReset { add => s_levelReset.Add(value); remove => s_levelReset.Remove(value); }
    public static event LevelEvent OnLevelContinue { add => s_levelContinue.Add(value); remove => s_levelContinue.Remove(value); }
    public static event LevelEvent OnLevelStarted { add => s_levelStarted.Add(value); remove => s_levelStarted.Remove(value); }
    public static event LevelEvent OnLevelCompleted { add => s_levelCompleted.Add(value); remove => s_levelCompleted.Remove(value); }
    public static event LevelEvent OnLevelLoaded { add => s_levelLoaded.Add(value); remove => s_levelLoaded.Remove(value); }
    public static event LevelEvent OnLevelFailed { add => s_levelFailed.Add(value); remove => s_levelFailed.Remove(value); }
    public static event LevelEvent OnLevelFailedNoContinue { add => s_levelFailedNoContinue.Add(value); remove => s_levelFailedNoContinue.Remove(value); }

    /// <summary>
    /// The lists are readonly and static, so a new run empties and refills them instead of
    /// replacing them. The direct call fills them for the first use.
    /// </summary>
    static GameManagerBase()
    {
        StaticState.Register(ResetEvents);
        ResetEvents();
    }

    // Each event starts a run holding the no-op handler alone.
    private static void ResetEvents()
    {
        foreach (var handlers in new[] { s_gameReset, s_gamePause, s_gameUnPause, s_levelReset })
        {
            handlers.Clear();
            handlers.Add(NoOp);
        }
        // A second loop is needed because GameEvent and LevelEvent are distinct delegate types,
        // though both take no arguments; NoOp converts to either.
        foreach (var handlers in new[] { s_levelContinue, s_levelStarted, s_levelCompleted, s_levelLoaded, s_levelFailed, s_levelFailedNoContinue })
        {
            handlers.Clear();
            handlers.Add(NoOp);
        }
    }

    /// <summary>
    /// The static lambda captures nothing, so a raise creates no closure.
    /// </summary>
    private static void Raise(HandlerList<GameEvent> handlers) => handlers.Raise(static handler => handler());

    private static void Raise(HandlerList<LevelEvent> handlers) => handlers.Raise(static handler => handler());

    private static void NoOp() { }

    protected override void Awake()
    {
        base.Awake();
        Time.TargetFrameRate = 60;
        // The session counters are zeroed only when a storage manager is registered or can be
        // found in the scene; otherwise this step is skipped.
        if (!Singleton<StorageManager>.IsInstanceNull || EngineObject.FindFirstObjectByType<StorageManager>() is not null)
        {
            var storage = Singleton<StorageManager>.Instance!;
            storage.GameOverSessionAttempts = 0;
            storage.GameWonSessionAttempts = 0;
        }
        Reset();
    }

    /// <summary>
    /// The handler is virtual, so an override in a derived manager receives the update while this
    /// component is enabled.
    /// </summary>
    protected override void OnEnable() => RemoteSettingsManager.OnFirebaseRemotConfigUpdated += OnFirebaseRemotConfigUpdated;

    /// <summary>
    /// Reporting the first load here rather than in Awake lets components that subscribed in their
    /// own enable step beforehand hear it.
    /// </summary>
    protected override void Start() => LevelLoaded();

    protected override void OnDisable() => RemoteSettingsManager.OnFirebaseRemotConfigUpdated -= OnFirebaseRemotConfigUpdated;

    /// <summary>The hook through which a game would react to fresh remote settings; nothing here.</summary>
    public virtual void OnFirebaseRemotConfigUpdated(bool i_IsUpdated) { }

    public virtual void GameOver(bool i_ForceNoContinue)
    {
        // With MaxContinueAmount 1, the first loss compares 0 >= 1 and can be continued;
        // LevelContinue raises the count to 1, so the next loss is final. With 0, the first loss
        // is already final.
        if (CurrContinueAmount >= MaxContinueAmount || i_ForceNoContinue) LevelFailedNoContinue();
        else LevelFailed();
    }

    public virtual void ResetGame()
    {
        // Reset comes before the event because it kills running tweens; done afterwards, it would
        // also kill those the handlers had just started.
        Reset();
        Raise(s_gameReset);
        LevelLoaded();
    }

    public virtual void ResetLevel()
    {
        // Same sequence as ResetGame; only the event differs, so listeners can tell a level
        // restart from a game restart.
        Reset();
        Raise(s_levelReset);
        LevelLoaded();
    }

    public virtual void PauseGame()
    {
        // Only Playing turns into Paused, yet the event goes out in any state. Time scale is left
        // alone.
        if (GameState == eGameState.Playing) GameState = eGameState.Paused;
        Raise(s_gamePause);
    }

    public virtual void UnPauseGame()
    {
        // Only Paused returns to Playing, so a call in Idle or after a level's end cannot restart
        // play, though listeners still hear it.
        if (GameState == eGameState.Paused) GameState = eGameState.Playing;
        Raise(s_gameUnPause);
    }

    protected virtual void LevelLoaded() => Raise(s_levelLoaded);

    public virtual void LevelStarted()
    {
        // Each started level gets its full allowance of continues.
        CurrContinueAmount = 0;
        GameState = eGameState.Playing;
        Raise(s_levelStarted);
    }

    public virtual void LevelCompleted()
    {
        GameState = eGameState.Finished;
        Managers.Instance!.Storage!.GameWonSessionAttempts += 1;
        Raise(s_levelCompleted);
        // The level number advances after the raise, so handlers still read the level just won,
        // while the win counter above already includes this win. GameManager clears its gameplay
        // flags only after this method returns, so handlers see those too.
        Singleton<StorageManager>.Instance!.CurrentLevel += 1;
    }

    protected virtual void LevelFailed()
    {
        // No attempt is counted here, since the level may still be continued;
        // LevelFailedNoContinue counts the final loss.
        GameState = eGameState.GamePreOver;
        Raise(s_levelFailed);
    }

    public virtual void LevelContinue()
    {
        GameState = eGameState.Playing;
        // Counted before the event, so handlers see the number of continues including this one.
        CurrContinueAmount += 1;
        Raise(s_levelContinue);
    }

    protected virtual void LevelFailedNoContinue()
    {
        GameState = eGameState.GameOver;
        Managers.Instance!.Storage!.GameOverSessionAttempts += 1;
        Raise(s_levelFailedNoContinue);
    }

    /// <summary>Raises <see cref="OnLevelCompleted"/> only: no state change, no storage update.</summary>
    public void RaiseOnLevelCompleted() => Raise(s_levelCompleted);

    private void Reset()
    {
        GameState = eGameState.Idle;
        CurrContinueAmount = 0;
        // Tweens stop where they are, without jumping to their end values.
        Tweens.KillAll(complete: false);
        Time.TimeScale = 1f;
    }
}
