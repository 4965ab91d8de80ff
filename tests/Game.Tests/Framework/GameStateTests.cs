/*
 * Checks the game state machine: where each operation leaves GameState, which events it raises and
 * which flags it clears. The constructor subscribes to the static events of GameManagerBase and
 * writes their names to _raised, which the tests compare as ordered text. These events belong to
 * the current world, so a FrameworkScene has to exist before anything subscribes.
 */
using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.GameManagerV1;

namespace Game.Tests.Framework;

public sealed class GameStateTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world is built before the
    /// handlers attach. In the other order the new world would drop them.
    /// </summary>
    private readonly FrameworkScene _scene = new();
    private readonly List<string> _raised = [];

    public GameStateTests()
    {
        GameManagerBase.OnGameReset += () => _raised.Add("GameReset");
        GameManagerBase.OnLevelReset += () => _raised.Add("LevelReset");
        GameManagerBase.OnLevelLoaded += () => _raised.Add("LevelLoaded");
        GameManagerBase.OnLevelFailed += () => _raised.Add("LevelFailed");
        GameManagerBase.OnLevelFailedNoContinue += () => _raised.Add("LevelFailedNoContinue");
        GameManagerBase.OnGamePause += () => _raised.Add("GamePause");
        GameManagerBase.OnGameUnPause += () => _raised.Add("GameUnPause");
    }

    public void Dispose() => _scene.Dispose();

    private GameManager Game => _scene.Game;

    /// <summary>
    /// Each row holds the operation, the state before, the state after and the events in order.
    /// Pausing raises its event even from Idle but moves only Playing to Paused. Both GameOver
    /// forms end alike here because no row grants any continues.
    /// </summary>
    public static TheoryData<string, eGameState, eGameState, string> Transitions => new()
    {
        { "PauseGame", eGameState.Idle, eGameState.Idle, "GamePause" },
        { "PauseGame", eGameState.Playing, eGameState.Paused, "GamePause" },
        { "UnPauseGame", eGameState.Playing, eGameState.Playing, "GameUnPause" },
        { "UnPauseGame", eGameState.Paused, eGameState.Playing, "GameUnPause" },
        { "ResetGame", eGameState.Finished, eGameState.Idle, "GameReset,LevelLoaded" },
        { "ResetLevel", eGameState.GameOver, eGameState.Idle, "LevelReset,LevelLoaded" },
        { "GameOverFalse", eGameState.Playing, eGameState.GameOver, "LevelFailedNoContinue" },
        { "GameOverTrue", eGameState.Playing, eGameState.GameOver, "LevelFailedNoContinue" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Operations_land_in_their_state_and_raise_exactly_their_events(string operation, eGameState from, eGameState to, string events)
    {
        Game.GameState = from;
        // Cleared after the starting state is set, so only what the operation itself raises is
        // compared.
        _raised.Clear();
        // A name with no case here would call nothing and then fail, since each row expects at
        // least one event.
        switch (operation)
        {
            case "PauseGame": Game.PauseGame(); break;
            case "UnPauseGame": Game.UnPauseGame(); break;
            case "ResetGame": Game.ResetGame(); break;
            case "ResetLevel": Game.ResetLevel(); break;
            case "GameOverFalse": Game.GameOver(false); break;
            case "GameOverTrue": Game.GameOver(true); break;
        }
        Assert.Equal(to, Game.GameState);
        Assert.Equal(events, string.Join(",", _raised));
    }

    [Fact]
    public void Continues_allow_failures_until_used_up_and_a_started_level_resets_the_count()
    {
        // With two continues, the first and second failures stop at GamePreOver and are each
        // continued; the third finds none left and goes to GameOver. That gives two LevelFailed
        // events and then one LevelFailedNoContinue.
        Game.MaxContinueAmount = 2;
        Game.LevelStarted();
        var states = new List<eGameState>();
        for (var i = 0; i < 3; i++)
        {
            Game.GameOver(false);
            states.Add(Game.GameState);
            if (Game.GameState == eGameState.GamePreOver) Game.LevelContinue();
        }
        Assert.Equal([eGameState.GamePreOver, eGameState.GamePreOver, eGameState.GameOver], states);
        // The prefix matches both failure events and leaves out whatever else was raised on the
        // way.
        Assert.Equal(["LevelFailed", "LevelFailed", "LevelFailedNoContinue"], _raised.Where(e => e.StartsWith("LevelFailed")));
        Game.LevelStarted();
        Assert.Equal(0, Game.CurrContinueAmount);
    }

    [Fact]
    public void A_won_level_advances_after_its_handlers_ran_and_clears_the_flags()
    {
        // Stays at -1 if the completed event is never raised, so the comparison with before also
        // proves that the handler ran.
        var seen = -1;
        GameManagerBase.OnLevelCompleted += () => seen = _scene.Storage.CurrentLevel;
        var before = _scene.Storage.CurrentLevel;
        // Raises all the flags so that a cleared one shows. The first six must be false
        // afterwards, while CanLose and CanHold must come through still true.
        Game.Win = Game.Lose = Game.CanShoot = Game.isGenerated = Game.GoGrab = Game.Launched3 = true;
        Game.CanLose = Game.CanHold = true;

        Game.LevelCompleted();

        // Handlers must still read the level just won; the stored number moves on only after they
        // have returned.
        Assert.Equal(before, seen);
        Assert.Equal(before + 1, _scene.Storage.CurrentLevel);
        Assert.Equal(eGameState.Finished, Game.GameState);
        Assert.False(Game.Win || Game.Lose || Game.CanShoot || Game.isGenerated || Game.GoGrab || Game.Launched3);
        Assert.True(Game.CanLose && Game.CanHold);
    }

    [Fact]
    public void A_final_loss_keeps_Lose_while_a_loss_with_a_continue_clears_it()
    {
        // GameOver(true) is final even if continues remain: it drops Win but leaves Lose standing.
        Game.Lose = Game.Win = true;
        Game.GameOver(true);
        Assert.True(Game.Lose);
        Assert.False(Game.Win);

        // One continue turns the next GameOver(false) into a failure that can be continued, and
        // then Lose has to be cleared so that play can go on.
        Game.MaxContinueAmount = 1;
        Game.Lose = true;
        Game.LevelStarted();
        Game.GameOver(false);
        Assert.False(Game.Lose);
    }

    [Fact]
    public void Resets_stop_the_time_scale_override()
    {
        Time.TimeScale = 0.25f;
        Game.ResetLevel();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Event_lists_run_a_double_subscription_twice_remove_one_occurrence_and_ignore_changes_during_a_raise()
    {
        var calls = new List<string>();
        void Twice() => calls.Add("twice");
        void Late() => calls.Add("late");
        void Subscriber()
        {
            calls.Add("subscriber");
            GameManagerBase.OnLevelStarted += Late;
        }
        GameManagerBase.OnLevelStarted += Twice;
        GameManagerBase.OnLevelStarted += Subscriber;
        GameManagerBase.OnLevelStarted += Twice;

        // The list is Twice, Subscriber, Twice when the raise begins. Late is added during it and
        // must wait, because a raise works on the subscribers present at its start.
        Game.LevelStarted();
        Assert.Equal(["twice", "subscriber", "twice"], calls);

        // The late subscriber joined for the next raise only; one unsubscription removes the last "twice".
        calls.Clear();
        GameManagerBase.OnLevelStarted -= Twice;
        Game.LevelStarted();
        // The list was Twice, Subscriber, Late. Subscriber adds a second Late during this raise as
        // well, and again it is not called yet.
        Assert.Equal(["twice", "subscriber", "late"], calls);
    }

    [Fact]
    public void A_new_world_starts_every_event_without_the_last_worlds_subscribers()
    {
        var calls = 0;
        GameManagerBase.OnLevelStarted += () => calls++;
        GameManagerBase.OnGameReset += () => calls++;

        using var next = new FrameworkScene();
        next.Game.LevelStarted();
        next.Game.ResetGame();

        Assert.Equal(0, calls);
        // The constructor's handlers must be gone too: ResetGame in the new world would otherwise
        // have added GameReset and LevelLoaded here.
        Assert.Empty(_raised);
    }
}
