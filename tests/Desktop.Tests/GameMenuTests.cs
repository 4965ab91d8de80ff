using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Desktop;
using RopeDelivery;
using static Desktop.Tests.WindowSteps;

namespace Desktop.Tests;

/// <summary>
/// The game's menus in the real window, driven like a player: the start screen, the settings screen,
/// switches changed and found as they were left after a relaunch. Every step waits for the program to
/// say it has reached it (a line on its output), within a time limit.
/// </summary>
public sealed class GameMenuTests : IDisposable
{
    // Canvas points (1080×1920, origin at the centre, y up) of the controls pressed, from the builders' layouts.
    private static readonly Vector2 EarnSatsGo = new(0f, -415f);
    private static readonly Vector2 NameField = new(0f, 60f);
    private static readonly Vector2 NameConfirm = new(0f, -275f);
    private static readonly Vector2 SettingsButton = new(0f, -145f);
    private static readonly Vector2 PlayButtonFace = new(-200f, 35f);
    private static readonly Vector2 MusicSwitch = new(275f, 190f);
    private static readonly Vector2 EffectsSwitch = new(275f, 50f);
    // Below the aim guide's row (the vibration row above it is hidden where nothing vibrates).
    private static readonly Vector2 SmoothEdgesSwitch = new(275f, -176f);

    // The half of a switch its knob leaves bare: the left one shows the green pill when on, the right one the grey pill when off.
    private static readonly Vector2 PillSide = new(50f, 0f);

    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-menu-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void The_start_screen_opens_settings_whose_switches_are_kept_after_a_relaunch()
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        Skip.If(ProgramRunner.FindOnPath("xdotool") is null, "xdotool is not installed.");
        var display = _display.Name!;
        var shot = Path.Combine(_folder, "shot.png");

        using (var first = Start(display, shot))
        {
            WaitFor(first, ScreenReport.PanelsPrefix, line => line.Contains("UserNamePanel", StringComparison.Ordinal));
            ClickUntil(display, first, EarnSatsGo, ScreenReport.PanelsPrefix, line => !line.Contains("EarnSatPanel", StringComparison.Ordinal));
            Click(display, NameField);
            ProgramRunner.XDoTool(display, "type", "--delay", "100", "Ada");
            ClickUntil(display, first, NameConfirm, ScreenReport.PanelsPrefix, line => line == ScreenReport.PanelsPrefix);
            var start = Screenshot(display, first, shot);
            Assert.True(start.DistinctColours() > 200, "the start screen is nearly blank");
            Assert.True(start.Share(Window.CanvasToWindow(PlayButtonFace), new Vector2(6, 6), IsPlayGreen) > 0.8, "the start screen's PLAY button is not there");

            ClickUntil(display, first, SettingsButton, ScreenReport.Prefix, line => line.EndsWith("Screen_Settings", StringComparison.Ordinal));
            var settings = Screenshot(display, first, shot);
            Assert.True(IsOn(settings, MusicSwitch), "music starts switched off");
            // A software renderer (the test's) smooths no edges unless asked.
            Assert.True(IsOff(settings, SmoothEdgesSwitch), "smooth edges start switched on on a software renderer");
            // The card may still be rising when the screen reports itself open: a switch is pressed until its change is stored.
            ClickUntilStored(display, MusicSwitch, "\"IsMusicMuted\":1");
            ClickUntilStored(display, EffectsSwitch, "\"IsSFXMuted\":1");
            ClickUntilStored(display, SmoothEdgesSwitch, $"\"{SmoothEdges.PreferenceKey}\":1");
            var changed = Screenshot(display, first, shot);
            Assert.True(IsOff(changed, MusicSwitch) && IsOff(changed, EffectsSwitch), "the switches did not turn off");
            Assert.True(IsOn(changed, SmoothEdgesSwitch), "smooth edges did not turn on");
        }

        using var second = Start(display, shot);
        WaitFor(second, ScreenReport.PanelsPrefix, line => line.Contains("EarnSatPanel", StringComparison.Ordinal));
        ClickUntil(display, second, EarnSatsGo, ScreenReport.PanelsPrefix, line => line == ScreenReport.PanelsPrefix);
        ClickUntil(display, second, SettingsButton, ScreenReport.Prefix, line => line.EndsWith("Screen_Settings", StringComparison.Ordinal));
        var relaunched = Screenshot(display, second, shot);
        Assert.True(IsOff(relaunched, MusicSwitch) && IsOff(relaunched, EffectsSwitch), "the switches were not kept");
        Assert.True(IsOn(relaunched, SmoothEdgesSwitch), "smooth edges were not kept");
    }

    private ProgramRunner.RunningProgram Start(string display, string shot)
    {
        var program = ProgramRunner.StartGame(display, _folder, "--report-startup", "--report-screens", "--frames", "1000000", "--screenshot", shot);
        WaitFor(program, StartupReport.Prefix + StartupReport.Interactive, _ => true);
        return program;
    }

    /// <summary>Presses the control, a few times at most, until the preferences file holds <paramref name="expected"/>.</summary>
    private void ClickUntilStored(string display, Vector2 canvasPoint, string expected)
    {
        for (var attempt = 0; attempt < ClickAttempts; attempt++)
        {
            Click(display, canvasPoint);
            if (PreferencesHold(expected, ClickAnswerLimit)) return;
        }
        Assert.Fail($"The preferences never held {expected}.");
    }

    // The store writes its file within a second of a change, so the file is polled within the time limit.
    private bool PreferencesHold(string expected, TimeSpan within)
    {
        var file = Path.Combine(_folder, GameIdentity.Application.DataFolderName, PreferencesStore.FileName);
        var limit = DateTime.UtcNow + within;
        while (DateTime.UtcNow < limit)
        {
            if (File.Exists(file) && File.ReadAllText(file).Contains(expected, StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static bool IsOn(Picture picture, Vector2 switchCentre) => picture.Share(Window.CanvasToWindow(switchCentre - PillSide), new Vector2(6, 6), IsPlayGreen) > 0.8;

    private static bool IsOff(Picture picture, Vector2 switchCentre) => picture.Share(Window.CanvasToWindow(switchCentre + PillSide), new Vector2(6, 6), IsSwitchGrey) > 0.8;

    // The switches' and PLAY's green (61, 200, 120) and the off switch's grey-blue (72, 86, 128).
    private static bool IsPlayGreen(Raylib_cs.Color c) => Math.Abs(c.R - 61) < 20 && Math.Abs(c.G - 200) < 20 && Math.Abs(c.B - 120) < 20;

    private static bool IsSwitchGrey(Raylib_cs.Color c) => Math.Abs(c.R - 72) < 14 && Math.Abs(c.G - 86) < 14 && Math.Abs(c.B - 128) < 14;
}
