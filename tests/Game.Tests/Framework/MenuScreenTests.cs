/*
 * Runs the menu screens headlessly and checks both what a player sees and what a press reaches.
 * The settings tests build a SoundScene on a folder made for each case, click its controls with a
 * simulated pointer and compare the screen with the value kept behind it. The rope test loads the
 * whole gameplay scene on its own host instead, because it needs a level that can take a throw.
 * Class-wide settings such as the haptic backend and the smooth edges choice are assigned only
 * after a scene has been built, and before the screen that shows them is opened.
 */
using Engine;
using Game.Scenes;
using Game.Tests.Audio;
using Game.Tests.Gameplay;
using RopeDelivery;
using VelmoraSDKSlim;
using VelmoraSDKSlim.MenuManagerV1;

namespace Game.Tests.Framework;

/// <summary>The game's menu screens: their animated open and close, what the settings screen shows, and that none lets a press reach the rope.</summary>
public sealed class MenuScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so no case sees another's kept settings, while
    /// two scenes within one test share this folder like a relaunch.
    /// </summary>
    private readonly string _folder = TestFolders.New();

    public void Dispose()
    {
        // The backend is static, so without this a VibratingDevice would stay installed for the
        // tests that run later, even after a failed assertion.
        HapticManager.Feedback = DesktopHaptics.Instance;
        TestFolders.Remove(_folder);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_screen_slides_in_before_it_counts_as_open_and_stays_up_until_its_close_has_run_even_with_time_stopped(float timeScale)
    {
        // The case with time scale 0 has to meet the same limits as the one with 1, so it fails if
        // the slide depends on scaled time.
        using var scene = new SoundScene(_folder);
        Time.TimeScale = timeScale;
        var menu = scene.Menu;
        var settings = scene.Settings;
        // Read before opening, since the slide moves the card away from this position and has to
        // bring it back.
        var restingY = settings.Card!.AnchoredPosition.Y;

        menu.OpenMenuScreen(nameof(Screen_Settings));
        scene.Host.Step();
        // After one frame the screen is visible and moving, yet it is not listed as opened; that
        // happens only when the slide ends.
        Assert.True(settings.GameObject.ActiveSelf);
        Assert.True(settings.IsAnimating);
        Assert.Empty(menu.OpenedScreens);
        Assert.True(scene.Host.RunUntil(() => menu.IsScreenOpened(nameof(Screen_Settings)), SlidingMenuScreen.OpenSeconds + 0.1f));
        Assert.Equal(restingY, settings.Card.AnchoredPosition.Y, 2);

        menu.CloseMenuScreen(nameof(Screen_Settings));
        scene.Host.Step();
        Assert.True(settings.GameObject.ActiveSelf);
        // Closing mirrors opening: the screen remains active and counted as open until its
        // animation has run.
        Assert.True(menu.IsScreenOpened(nameof(Screen_Settings)));
        Assert.True(scene.Host.RunUntil(() => !settings.GameObject.ActiveSelf, SlidingMenuScreen.CloseSeconds + 0.1f));
        Assert.False(menu.IsScreenOpened(nameof(Screen_Settings)));
        // The next opening starts from the designer's look again.
        Assert.Equal(restingY, settings.Card.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Settings_show_the_version_hide_the_invite_row_until_there_is_a_code_and_offer_vibration_only_where_the_device_can()
    {
        using (var scene = new SoundScene(_folder))
        {
            scene.Open(nameof(Screen_Settings));
            var settings = scene.Settings;
            Assert.False(settings.HapticsRow!.ActiveSelf);
            Assert.False(settings.InviteRow!.ActiveSelf);
            // The rows below move up into the place the hidden vibration row leaves: the aim guide's, smooth edges', then the player's.
            var smoothEdgesRow = settings.SmoothEdgesLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            // Rows lie one RowStep apart below FirstRowY and a hidden row takes no place, so
            // without vibration smooth edges sits three steps down and the player's row four.
            Assert.Equal(settings.FirstRowY - 3 * settings.RowStep, smoothEdgesRow.AnchoredPosition.Y);
            var playerRow = settings.PlayerName!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            Assert.Equal(settings.FirstRowY - 4 * settings.RowStep, playerRow.AnchoredPosition.Y);
            Assert.Equal(Screen_Settings.NoNameText, settings.PlayerName!.Content);
            Assert.Matches(@"^Rope Delivery \d+\.\d+\.\d+", settings.About!.Content);
            settings.ShowInviteCode("ROPE-42");
            Assert.True(settings.InviteRow.ActiveSelf);
            Assert.Equal("ROPE-42", settings.InviteCode!.Content);
        }

        using (var scene = new SoundScene(_folder))
        {
            // Set after the new run has reset the framework's class-wide state.
            HapticManager.Feedback = new VibratingDevice();
            // Switched on before the screen opens, so the single click below has to turn it off.
            Managers.Instance!.IsHapticEnabled = true;
            scene.Open(nameof(Screen_Settings));
            var settings = scene.Settings;
            Assert.True(settings.HapticsRow!.ActiveSelf);
            Assert.True(settings.HapticsToggle!.OnImage!.GameObject.ActiveSelf);
            scene.Click(settings.HapticsToggle);
            Assert.False(Managers.Instance.IsHapticEnabled);
            // The stored flag is checked as well as the manager's, because a change in the manager
            // alone would not show that the choice was saved.
            Assert.False(Singleton<StorageManager>.Instance!.IsVibrationOn);
            Assert.True(settings.HapticsToggle.OffImage!.GameObject.ActiveSelf);
        }
    }

    // The window's default and whether its buffer can smooth edges in this run -> the switch before and after a press,
    // the kept choice and the row's label after it.
    public static TheoryData<bool, bool, bool, bool, int, string> SmoothEdgeCases => new()
    {
        { true, true, true, false, 0, Screen_Settings.SmoothEdgesText },
        { false, false, false, true, 1, Screen_Settings.SmoothEdgesNextLaunchText },
        { false, true, false, true, 1, Screen_Settings.SmoothEdgesText },
    };

    [Theory]
    [MemberData(nameof(SmoothEdgeCases))]
    public void The_smooth_edges_switch_starts_at_the_windows_choice_is_kept_and_says_when_it_waits_for_the_next_launch(
        bool byDefault, bool available, bool before, bool after, int kept, string label)
    {
        using var scene = new SoundScene(_folder);
        // With no choice made, the switch has to follow the default: false with no smoothing
        // available shows off, and one press then gives on, a kept 1 and the next-launch label.
        RenderSettings.SmoothEdges = null;
        RenderSettings.SmoothEdgesByDefault = byDefault;
        RenderSettings.SmoothEdgesAvailable = available;
        scene.Open(nameof(Screen_Settings));
        var settings = scene.Settings;
        Assert.Equal(before, settings.SmoothEdgesToggle!.OnImage!.GameObject.ActiveSelf);
        Assert.Equal(Screen_Settings.SmoothEdgesText, settings.SmoothEdgesLabel!.Content);

        scene.Click(settings.SmoothEdgesToggle);
        Assert.Equal(after, settings.SmoothEdgesToggle.OnImage.GameObject.ActiveSelf);
        Assert.Equal(after, RenderSettings.SmoothEdgesOn);
        // The fallback of -1 matches neither kept value, so a press that stored nothing cannot
        // pass as a kept 0.
        Assert.Equal(kept, Preferences.GetInt(SmoothEdges.PreferenceKey, -1));
        Assert.Equal(label, settings.SmoothEdgesLabel.Content);
    }

    public static TheoryData<string> Screens => [nameof(Screen_Welcome), nameof(Screen_Settings)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_screen_lets_a_press_through_to_the_rope_and_play_takes_presses_once_it_has_closed(string screen)
    {
        using var host = new HeadlessHost(new WorldOptions { ScreenWidth = 540, ScreenHeight = 960 });
        GameScene.Define(rewards: false);
        host.World.LoadScene(GameScene.Name);
        var game = Singleton<GameManager>.Instance!;
        var menu = Singleton<MenuManagerBase>.Instance!;
        Assert.True(host.RunUntil(ThrowDriver.Ready, 12f), "the level never became ready");
        // The gameplay scene comes up with the welcome screen open, so another screen has to
        // replace it; the half second lets both animations finish before the list is compared.
        if (screen != nameof(Screen_Welcome))
        {
            menu.CloseMenuScreen(nameof(Screen_Welcome));
            menu.OpenMenuScreen(screen);
            host.RunSeconds(0.5f);
        }
        Assert.Equal([screen], menu.OpenedScreens);
        var beside = GameplayRun.Screen(game.CurrentDeliveryBox!.Transform.Position + new System.Numerics.Vector3(0.6f, -3.8f, 0f));
        // Away from the card: the screen's backdrop itself must take the press.
        var card = ((SlidingMenuScreen)menu.MenuScreensRefs!.MenuScreenList[screen]).Card!;
        var cardCentre = SoundScene.WindowCentre(card);
        // The card's size is in canvas units, so it is scaled to window units before halving. The
        // point is clear of the card if it lies beyond the half size on either axis: 210 across
        // against a half width of 200 is enough, whatever the height.
        var cardHalf = card.Size * card.GameObject.GetComponentInParent<Canvas>()!.Viewport.Scale / 2f;
        Assert.True(MathF.Abs(beside.X - cardCentre.X) > cardHalf.X || MathF.Abs(beside.Y - cardCentre.Y) > cardHalf.Y,
            $"the press at {beside} falls on the card around {cardCentre}");

        host.Input.PressPointer(beside);
        host.RunFrames(10);
        host.Input.ReleasePointer();
        host.RunFrames(2);
        Assert.False(game.isGenerated, $"a press on {screen} placed the rope");

        menu.CloseMenuScreen(screen);
        Assert.True(host.RunUntil(() => menu.OpenedScreens.Count == 0, 1f));
        // The same point is held for the same ten frames, which shows that the screen blocked the
        // first press and not a spot where no rope can be placed.
        host.Input.PressPointer(beside);
        host.RunFrames(10);
        Assert.True(game.isGenerated, "a press on the open level placed no rope");
    }

    /// <summary>
    /// Claims that it can vibrate, which is what brings up the vibration row; the pulses do nothing
    /// because the test looks only at the switch and its stored value.
    /// </summary>
    private sealed class VibratingDevice : IHapticFeedbackBackend
    {
        public bool CanVibrate => true;
        public void Selection() { }
        public void Success() { }
        public void Warning() { }
        public void Failure() { }
        public void LightImpact() { }
        public void MediumImpact() { }
        public void HeavyImpact() { }
        public void Default() { }
    }
}
