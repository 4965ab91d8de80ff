/*
 * Checks the keyboard shortcuts for resetting by holding keys on the headless input and comparing
 * the reset events raised, in order.
 */
using Engine;
using VelmoraSDKSlim.GameManagerV1;

namespace Game.Tests.Framework;

public sealed class InputManagerTests : IDisposable
{
    private readonly FrameworkScene _scene = new();
    private readonly List<string> _raised = [];

    public InputManagerTests()
    {
        GameManagerBase.OnGameReset += () => _raised.Add("GameReset");
        GameManagerBase.OnLevelReset += () => _raised.Add("LevelReset");
        GameManagerBase.OnLevelLoaded += () => _raised.Add("LevelLoaded");
        // Lets the first frame pass and then forgets its events, so only those caused by the keys
        // remain.
        _scene.Host.Step();
        _raised.Clear();
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false, "GameReset,LevelLoaded")]
    [InlineData(true, "LevelReset,LevelLoaded")]
    public void R_resets_the_game_and_Left_Shift_R_only_the_level_once_per_press(bool shift, string expected)
    {
        var input = _scene.Host.Input;
        // Shift goes down before R, so it is already held in the frame where the press of R is
        // noticed.
        if (shift) input.HoldKey(Key.LeftShift);
        input.HoldKey(Key.R);
        // R stays down for five frames; a reset for each frame held would repeat the events and
        // fail the comparison.
        _scene.Host.RunFrames(5);
        Assert.Equal(expected, string.Join(",", _raised));
    }
}
