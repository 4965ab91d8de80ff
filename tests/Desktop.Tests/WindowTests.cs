using System.Numerics;
using Engine.Raylib;
using Game.Desktop;
using RopeDelivery;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The real window: every close request ends the run cleanly, however early it comes; no display is told and ends
/// with 1; Esc closes the top panel only and QUIT asks first; the header stays readable at any window shape. These run
/// on a display of their own, so the game's window is the only one of its name.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output) : IDisposable
{
    private const int FreshRuns = 20;

    // A guard against a hang, not a measured goal.
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(45);

    // The pause layer's controls, in its canvas (1080×1920 reference, y up), from PauseCanvas.
    private static readonly Vector2 PauseSettings = new(0f, -70f);
    private static readonly Vector2 PauseQuit = new(0f, -230f);
    private static readonly Vector2 ConfirmQuit = new(-175f, -150f);

    // The moments a run is asked to close at: as soon as its window exists, then at each launch milestone.
    private static readonly string?[] Moments = [null, StartupReport.FirstFrame, StartupReport.Loading, StartupReport.Interactive];

    // How it is asked, each at every moment: the window's close button, a service manager's SIGTERM, Ctrl+C.
    private static readonly (string Reason, int Signal)[] Requests = [(DesktopHost.WindowClosedReason, 0), ("SIGTERM", 15), ("SIGINT", 2)];

    private readonly VirtualDisplay _display = new(privateServer: true);
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-window-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void Every_close_request_in_twenty_fresh_runs_ends_the_run_cleanly_however_early_it_comes()
    {
        var display = DesktopNeeds.Window(_display);
        var failures = new List<string>();
        for (var run = 0; run < FreshRuns; run++)
        {
            var moment = Moments[run % Moments.Length];
            var (reason, signal) = Requests[run / Moments.Length % Requests.Length];
            var data = Path.Combine(_folder, "run" + run);
            Directory.CreateDirectory(data);
            using var program = ProgramRunner.StartGame(display, data, "--report-startup");
            var window = ProgramRunner.XDoTool(display, "search", "--sync", "--name", "Rope Delivery").Split('\n')[0].Trim();
            if (moment is not null && !program.WaitForText(StartupReport.Prefix + moment, GameWindow.StepLimit))
                throw new TimeoutException($"Run {run} never reached '{moment}'. Output:\n{program.Output}");
            if (signal == 0) CloseRequest.Send(display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            else program.Signal(signal);
            var code = program.WaitForExit(ExitLimit);
            var what = $"run {run}, {reason} at {moment ?? "window shown"}";
            output.WriteLine($"{what}: exit {code}");
            if (code != 0 || !program.Output.Contains(DesktopHost.QuitLine + reason, StringComparison.Ordinal))
                failures.Add($"{what}: exited {code}:\n{program.Output}");
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    public static TheoryData<string?> MissingDisplays => new() { null, UnusedDisplay() };

    [SkippableTheory, MemberData(nameof(MissingDisplays))]
    public void Without_a_display_the_program_says_so_and_ends_with_1(string? display)
    {
        DesktopNeeds.Require(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        using var program = ProgramRunner.StartGameOn(display, _folder, "--frames", "10");
        var code = program.WaitForExit(ExitLimit);
        Assert.Equal(1, code);
        Assert.Contains(DisplayCheck.NoDisplayLine, program.Output);
        Assert.Contains(display is null ? "DISPLAY is not set" : $"'{display}' cannot be opened", program.Output);
    }

    [SkippableFact]
    public void Esc_closes_the_top_panel_only_and_quit_asks_first()
    {
        var display = DesktopNeeds.Window(_display);
        using var game = new GameWindow(display, _folder, 540, 960);
        game.PassFirstLaunchPanels();
        const string screens = ScreenReport.Prefix;

        game.PressUntil("Escape", screens, line => Opened(line, nameof(Screen_Pause)));
        game.ClickUntil(PauseSettings, screens, line => Opened(line, "Screen_Settings") && !Opened(line, nameof(Screen_Pause)));
        // Esc in the settings screen goes back to the pause panel it came from, and no further.
        game.PressUntil("Escape", screens, line => !Opened(line, "Screen_Settings") && Opened(line, nameof(Screen_Pause)));
        game.PressUntil("Escape", screens, line => !Opened(line, nameof(Screen_Pause)));

        game.PressUntil("Escape", screens, line => Opened(line, nameof(Screen_Pause)));
        game.ClickUntil(PauseQuit, screens, line => Opened(line, nameof(Screen_QuitConfirm)));
        var question = game.Screenshot();
        Assert.False(game.Program.HasExited, "QUIT ended the game without asking");
        // Left of its label, the QUIT button's face.
        Assert.True(question.Share(game.ToWindow(ConfirmQuit - new Vector2(125f, 0f)), new Vector2(8, 8), IsQuitRed) > 0.8, "the question shows no QUIT button");
        game.PressUntil("Escape", screens, line => !Opened(line, nameof(Screen_QuitConfirm)) && Opened(line, nameof(Screen_Pause)));

        game.ClickUntil(PauseQuit, screens, line => Opened(line, nameof(Screen_QuitConfirm)));
        game.Click(ConfirmQuit);
        Assert.Equal(0, game.Program.WaitForExit(ExitLimit));
        Assert.Contains(DesktopHost.QuitLine + DesktopHost.GameQuitReason, game.Program.Output);
    }

    // The header's buttons keep at least its minimum scale in window pixels, in one row or two, over the whole width.
    [SkippableTheory]
    [InlineData(1280, 720, 1)]
    [InlineData(400, 400, 1)]
    [InlineData(300, 1000, 2)]
    [InlineData(540, 960, 1)]
    public void The_header_is_readable_and_spans_the_window_at_any_shape(int width, int height, int rows)
    {
        var display = DesktopNeeds.Window(_display);
        using var game = new GameWindow(display, _folder, width, height);
        game.PassFirstLaunchPanels();
        var picture = game.Screenshot();
        var header = (int)BalanceHeader.PixelHeight(width, height);

        var buttonRows = Enumerable.Range(0, header).Count(y => Enumerable.Range(0, width).Count(x => IsAccent(picture.At(x, y))) > width / 20);
        var minimum = (int)(ButtonHeight * BalanceHeader.MinScale) - 2;
        output.WriteLine($"{width}x{height}: header {header} px, {buttonRows} rows of button pixels (at least {minimum} a row)");
        Assert.True(buttonRows >= rows * minimum, $"the header's buttons cover {buttonRows} pixel rows, fewer than {rows} of {minimum}");
        Assert.True(buttonRows < (rows + 1) * minimum, $"the header's buttons cover {buttonRows} pixel rows, more than {rows} rows of them");
        // The bar runs from edge to edge just above its bottom.
        var barRow = header - 6;
        Assert.True(Enumerable.Range(0, width).Count(x => IsBar(picture.At(x, barRow))) > width * 0.9, "the header bar does not span the window");
    }

    private const float ButtonHeight = 104f;

    private static bool Opened(string line, string screen) =>
        line[ScreenReport.Prefix.Length..].Split(", ", StringSplitOptions.RemoveEmptyEntries).Contains(screen);

    // RewardsStyle's accent (247, 147, 26), its card colour (30, 40, 71) and its warning red (255, 98, 104).
    private static bool IsAccent(Raylib_cs.Color c) => Math.Abs(c.R - 247) < 16 && Math.Abs(c.G - 147) < 22 && Math.Abs(c.B - 26) < 22;

    private static bool IsBar(Raylib_cs.Color c) => Math.Abs(c.R - 30) < 10 && Math.Abs(c.G - 40) < 10 && Math.Abs(c.B - 71) < 10;

    private static bool IsQuitRed(Raylib_cs.Color c) => Math.Abs(c.R - 255) < 16 && Math.Abs(c.G - 98) < 20 && Math.Abs(c.B - 104) < 20;

    private static string UnusedDisplay()
    {
        for (var number = 170; number < 200; number++)
            if (!VirtualDisplay.IsHeld(number) && !File.Exists($"/tmp/.X11-unix/X{number}")) return $":{number}";
        throw new InvalidOperationException("Every display number from :170 to :199 is taken.");
    }
}
