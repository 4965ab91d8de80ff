/*
 * Follows a level from its camera intro through Next to the level that replaces it. Outcomes are
 * forced by setting flags on the GameManager instead of playing a throw, then LevelManager.Next is
 * called and the run is stepped past the delayed swap. Flags, events and the stored level change
 * within the call, while the level object is replaced about 0.6 seconds later, so the order of
 * asserts and waits matters.
 */
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.GameManagerV1;

namespace Game.Tests.Gameplay;

/// <summary>The level loop in the real gameplay scene: the camera intro, and advancing after a win or a loss.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly GameplayRun _run = new();
    private int _failures;
    private int _playAgain;

    public LevelFlowTests()
    {
        GameManagerBase.OnLevelFailedNoContinue += () => _failures++;
    }

    public void Dispose() => _run.Dispose();

    private bool TapActive => _run.Game.CurrentTapManager!.ActiveSelf;

    private bool HintShown => _run.Game.CurrentCanvas!.Transform.GetChild(CanvasChildren.TapHint).GameObject.ActiveSelf;

    [Fact]
    public void A_normal_start_pans_then_switches_camera_and_enables_input_at_3_75_seconds()
    {
        // The two waits bracket the switch: nothing is enabled at 3.7 s, and all of it is by 3.8
        // s.
        _run.Seconds(3.7f);
        Assert.False(TapActive);
        Assert.False(HintShown);
        _run.Seconds(0.1f);
        Assert.True(TapActive);
        Assert.True(HintShown);
        Assert.False(LevelCamera("PanningCamera").ActiveSelf);
        Assert.True(LevelCamera("GameplayCamera").ActiveSelf);
    }

    [Fact]
    public void After_a_loss_by_breaking_the_next_level_skips_the_intro_and_the_one_after_pans_again()
    {
        _run.Seconds(5f);
        // This flag is what makes the next level skip its intro; it is cleared again by the time
        // that level is in place, so the skip lasts for one level.
        _run.Game.GameOverTrigger = true;
        _run.Game.CanLose = true;
        var levels = EngineObject.FindFirstObjectByType<LevelManager>()!;
        levels.Next();
        Assert.Equal(1, _failures);
        _run.Seconds(0.7f);
        Assert.True(LevelCamera("GameplayCamera").ActiveSelf);
        Assert.False(LevelCamera("PanningCamera").ActiveSelf);
        Assert.False(_run.Game.GameOverTrigger);
        Assert.False(TapActive);
        // Input comes on between 0.7 and 1.75 s after Next, well short of the 3.75 s that a start
        // with the pan takes.
        _run.Seconds(1.05f);
        Assert.True(TapActive);

        // A win leads to the pan again, which shows that the earlier skip has not carried over.
        _run.Game.Win = true;
        levels.Next();
        _run.Seconds(0.7f);
        Assert.True(LevelCamera("PanningCamera").ActiveSelf);
        Assert.False(LevelCamera("GameplayCamera").ActiveSelf);
    }

    [Fact]
    public void Next_after_a_win_completes_the_level_and_swaps_in_the_next_one()
    {
        _run.Seconds(5f);
        UIController.Instance!.Playagain.AddListener(() => _playAgain++);
        var old = GameObject.FindWithTag(GameTags.Level)!;
        Assert.Equal("Level01", old.Name);
        _run.Game.Win = true;
        // Both panels are switched on by hand because no delivery was played, so that Next has
        // something to hide.
        _run.Canvas.Transform.GetChild(CanvasChildren.WinBanner).GameObject.SetActive(true);
        _run.Canvas.Transform.GetChild(CanvasChildren.EndPanel).GameObject.SetActive(true);
        EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
        Assert.Equal(1, _run.Storage.CurrentLevel);
        Assert.Equal(1, _playAgain);
        Assert.False(_run.Game.Win);
        Assert.False(_run.CanvasChildActive(CanvasChildren.WinBanner));
        Assert.False(_run.CanvasChildActive(CanvasChildren.EndPanel));
        // The old level must outlive the first 0.55 s and be gone by 0.65 s, which holds the swap
        // to that gap.
        _run.Seconds(0.55f);
        Assert.False(old.IsDestroyed);
        _run.Seconds(0.1f);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Level02", GameObject.FindWithTag(GameTags.Level)!.Name);
        // The stored index counts from 0 while names and the label count from 1, so index 1 reads
        // as Level02 and "2".
        Assert.Equal("2", EngineObject.FindFirstObjectByType<LevelSpawner>(includeInactive: true)!.CurrentLevelText!.Content);
    }

    [Fact]
    public void Next_after_a_loss_respawns_the_same_level_and_a_second_press_does_nothing()
    {
        _run.Seconds(5f);
        var old = GameObject.FindWithTag(GameTags.Level)!;
        var model = _run.Game.CurrentDeliveryNumber;
        _run.Game.CanLose = true;
        _run.Game.Lose = true;
        var levels = EngineObject.FindFirstObjectByType<LevelManager>()!;
        levels.Next();
        // The first call clears CanLose and Lose at once, and the failure count of 1 shows that
        // the second raises no further loss before the swap.
        levels.Next();
        Assert.Equal(1, _failures);
        Assert.False(_run.Game.CanLose);
        Assert.False(_run.Game.Lose);
        Assert.Equal(0, _run.Storage.CurrentLevel);
        Assert.Equal(eGameState.GameOver, _run.Game.GameState);
        _run.Seconds(0.7f);
        Assert.True(old.IsDestroyed);
        var again = GameObject.FindGameObjectsWithTag(GameTags.Level);
        // Exactly one level carries the tag after the swap, so the pressed-twice case has not
        // spawned a second copy.
        Assert.Equal("Level01", Assert.Single(again).Name);
        // The respawn picks a delivery number other than the last, so a retry does not show the
        // same one twice running.
        Assert.NotEqual(model, _run.Game.CurrentDeliveryNumber);
    }

    [Fact]
    public void Holding_Q_E_and_R_together_completes_three_levels_and_ends_where_it_started()
    {
        var completed = 0;
        GameManagerBase.OnLevelCompleted += () => completed++;
        _run.Seconds(5f);
        _run.Host.Input.HoldKey(Key.Q);
        _run.Host.Input.HoldKey(Key.E);
        _run.Host.Input.HoldKey(Key.R);
        _run.Host.Step();
        _run.Seconds(1f);
        // All three keys take effect in the same run, yet the index must end at 0 and a single
        // level must remain in the scene.
        Assert.Equal(3, completed);
        Assert.Equal(0, _run.Storage.CurrentLevel);
        Assert.Single(GameObject.FindGameObjectsWithTag(GameTags.Level));
        // The keys are never released here, so the flag is still set a second later.
        Assert.True(EngineObject.FindFirstObjectByType<LevelManager>()!.pressed);
    }

    private GameObject LevelCamera(string name) =>
        GameObject.FindWithTag(GameTags.Level)!.Transform.Find("CameraRig")!.Find(name)!.GameObject;
}
