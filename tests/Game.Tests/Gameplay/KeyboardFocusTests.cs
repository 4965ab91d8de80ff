/*
 * Checks that game keys are ignored while an input field has the keyboard, and work again after it
 * lets go. The constructor adds a field of its own to a running gameplay scene and records reset
 * events in a list. The theory then holds the same keys in three phases: field active, field
 * released with the keys still down, and keys pressed afresh.
 */
using System.Numerics;
using Engine;
using RopeDelivery;
using VelmoraSDKSlim.GameManagerV1;

namespace Game.Tests.Gameplay;

public sealed class KeyboardFocusTests : IDisposable
{
    private readonly GameplayRun _run = new();
    private readonly List<string> _raised = [];
    private readonly InputField _field;

    public KeyboardFocusTests()
    {
        GameManagerBase.OnGameReset += () => _raised.Add("GameReset");
        GameManagerBase.OnLevelReset += () => _raised.Add("LevelReset");
        var canvas = UiBuilder.Canvas("NameCanvas", 50);
        _field = UiBuilder.InputField(canvas.Transform, "Name", new Vector2(400, 80));
        _run.Seconds(0.5f);
        // Drops whatever start-up raised, so that Acted sees only events caused by the keys.
        _raised.Clear();
    }

    public void Dispose() => _run.Dispose();

    public static TheoryData<Key[]> GameKeys => new()
    {
        { [Key.Q] }, { [Key.E] }, { [Key.R] }, { [Key.LeftShift, Key.R] },
    };

    // Typing "Eve" into the name panel used to skip the level.
    [Theory]
    [MemberData(nameof(GameKeys))]
    public void While_a_text_field_has_the_keyboard_no_game_key_acts_and_they_act_again_once_it_lets_go(Key[] keys)
    {
        var level = _run.Storage.CurrentLevel;
        _field.ActivateInputField();
        Hold(keys);
        _run.Host.RunFrames(10);
        Assert.False(Acted(level), "a game key acted while the field had the keyboard");

        // A key still held when the field lets go stays the field's until it is released.
        _field.DeactivateInputField();
        _run.Host.RunFrames(10);
        Assert.False(Acted(level), "a key typed into the field acted after the field let go");

        foreach (var key in keys) _run.Host.Input.ReleaseKey(key);
        // The step between release and hold lets the game see the keys up; without it the second
        // hold would look like the first one going on.
        _run.Host.Step();
        Hold(keys);
        _run.Host.RunFrames(10);
        Assert.True(Acted(level), "the game key does nothing once the field has let go");
    }

    private void Hold(Key[] keys)
    {
        foreach (var key in keys) _run.Host.Input.HoldKey(key);
    }

    /// <summary>
    /// Any one trace is enough, because the keys under test differ in what they do: a reset event,
    /// a win, a changed level or the pressed flag.
    /// </summary>
    private bool Acted(int level) =>
        _raised.Count > 0 || _run.Game.Win || _run.Storage.CurrentLevel != level || EngineObject.FindFirstObjectByType<LevelManager>()!.pressed;
}
