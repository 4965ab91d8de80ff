/*
 * Exercises the pause screen in a running gameplay scene, through the Escape key and through its
 * buttons. Opening it sets the time scale to 0 and closing it restores 1, so the tests read both
 * IsOpen and the clock. Buttons are invoked directly through OnClick, without a pointer.
 */
using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

public sealed class PauseTests : IDisposable
{
    private readonly GameplayRun _run = new();
    private readonly Screen_Pause _pause;

    public PauseTests()
    {
        _run.Seconds(0.5f);
        // The panel starts closed, so the search has to include inactive objects.
        _pause = EngineObject.FindFirstObjectByType<Screen_Pause>(includeInactive: true)!;
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Esc_opens_the_pause_panel_with_game_time_stopped_and_Esc_again_closes_it_with_time_running_on()
    {
        Assert.False(_pause.IsOpen);
        Press(Key.Escape);
        Assert.True(_pause.IsOpen);
        var before = Time.GameTime;
        Assert.Equal(0f, Time.TimeScale);
        // Frames still run while paused; only game time must stand still over these 30.
        _run.Host.RunFrames(30);
        Assert.Equal(before, Time.GameTime, 3);

        Press(Key.Escape);
        Assert.False(_pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("ResumeButton", false)]
    [InlineData("QuitButton", true)]
    public void The_panel_resumes_the_game_or_quits_it(string button, bool quits)
    {
        Press(Key.Escape);
        var control = _pause.GameObject.Transform.FindDeepChild(button)!.GetComponent<Button>()!;
        control.OnClick.Invoke();
        _run.Host.Step();
        Assert.Equal(quits, _run.Host.World.QuitRequested);
        if (!quits) Assert.False(_pause.IsOpen);
    }

    [Fact]
    public void Settings_makes_way_for_the_settings_screen_with_game_time_running_again()
    {
        Press(Key.Escape);
        _pause.GameObject.Transform.FindDeepChild("SettingsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        // The change of screens is given 60 frames before the result is read.
        _run.Host.RunFrames(60);

        Assert.False(_pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(nameof(RopeDelivery.Screen_Settings), Singleton<VelmoraSDKSlim.MenuManagerV1.MenuManagerBase>.Instance!.OpenedScreens);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a second Press of the same
    /// key counts as a new one. Each call therefore moves the world on by two frames.
    /// </summary>
    private void Press(Key key)
    {
        _run.Host.Input.HoldKey(key);
        _run.Host.Step();
        _run.Host.Input.ReleaseKey(key);
        _run.Host.Step();
    }
}
