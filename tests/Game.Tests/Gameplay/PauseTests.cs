/*
 * Drives the pause panel of a running level through Esc and its buttons, and checks which screen
 * is open and whether game time runs. xUnit builds a new instance for each case, so every case
 * starts with its own world and a closed panel. Press and Click step the host themselves, which
 * lets a test assert straight after them; moves to and from the settings screen get 60 more
 * frames.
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
        // Inactive objects are searched too, so the panel is found even while its object is
        // switched off.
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
        _run.Host.RunFrames(30);
        // Equal to three decimals after 30 frames, so the zero time scale is shown to hold the
        // clock and not just to be set.
        Assert.Equal(before, Time.GameTime, 3);

        Press(Key.Escape);
        Assert.False(_pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Resume_closes_the_panel_with_the_game_running_on()
    {
        Press(Key.Escape);
        Click(_pause, "ResumeButton");
        Assert.False(_pause.IsOpen);
        Assert.False(_run.Host.World.QuitRequested);
        Assert.Equal(1f, Time.TimeScale);
    }

    // The quit question over the open pause panel: QUIT ends the run, CANCEL and Esc go back to the pause panel.
    [Theory]
    [InlineData("ConfirmQuitButton", true)]
    [InlineData("CancelButton", false)]
    [InlineData(null, false)]
    public void Quit_asks_first_and_ends_the_run_only_when_confirmed(string? answer, bool quits)
    {
        Press(Key.Escape);
        Click(_pause, "QuitButton");
        var confirm = _pause.QuitConfirm!;
        Assert.True(confirm.IsOpen);
        Assert.False(_run.Host.World.QuitRequested);

        // A null answer stands for Esc, which must close only the question and leave the pause
        // panel under it open.
        if (answer is null) Press(Key.Escape);
        else Click(confirm, answer);
        Assert.Equal(quits, _run.Host.World.QuitRequested);
        // A run asked to end stays as it is until the window closes.
        if (quits) return;
        Assert.False(confirm.IsOpen);
        Assert.True(_pause.IsOpen);
    }

    [Fact]
    public void Settings_makes_way_for_the_settings_screen_with_game_time_running_again()
    {
        Press(Key.Escape);
        _pause.GameObject.Transform.FindDeepChild("SettingsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        _run.Host.RunFrames(60);

        Assert.False(_pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(nameof(RopeDelivery.Screen_Settings), Singleton<VelmoraSDKSlim.MenuManagerV1.MenuManagerBase>.Instance!.OpenedScreens);
    }

    [Fact]
    public void Esc_in_the_settings_screen_opened_from_the_pause_panel_goes_back_to_the_pause_panel_and_Esc_there_resumes()
    {
        var menus = Singleton<VelmoraSDKSlim.MenuManagerV1.MenuManagerBase>.Instance!;
        Press(Key.Escape);
        Click(_pause, "SettingsButton");
        _run.Host.RunFrames(60);
        Assert.Contains(nameof(RopeDelivery.Screen_Settings), menus.OpenedScreens);

        Press(Key.Escape);
        _run.Host.RunFrames(60);
        Assert.DoesNotContain(nameof(RopeDelivery.Screen_Settings), menus.OpenedScreens);
        Assert.True(_pause.IsOpen);
        // Game time ran while settings were open, so coming back has to stop it again.
        Assert.Equal(0f, Time.TimeScale);

        Press(Key.Escape);
        Assert.False(_pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(nameof(RopeDelivery.Screen_Settings), menus.OpenedScreens);
    }

    /// <summary>
    /// Invokes the button's handler directly, with no pointer or hit test involved, then steps once
    /// so the result can be seen. A name not found under the screen fails with a null reference.
    /// </summary>
    private void Click(Component screen, string button)
    {
        screen.GameObject.Transform.FindDeepChild(button)!.GetComponent<Button>()!.OnClick.Invoke();
        _run.Host.Step();
    }

    /// <summary>
    /// Holding and releasing each get a step, so the key is up again before the next call and a
    /// second Esc counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _run.Host.Input.HoldKey(key);
        _run.Host.Step();
        _run.Host.Input.ReleaseKey(key);
        _run.Host.Step();
    }
}
