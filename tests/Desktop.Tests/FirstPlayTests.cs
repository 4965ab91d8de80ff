using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Desktop;
using RopeDelivery;

namespace Desktop.Tests;

/// <summary>
/// A new player's first level in the real window, driven with xdotool: the hand shows the throw over the box, the
/// hand's own throw delivers the box, its sat shows as pending at once and in the balance once the embedded backend's
/// verifier has checked the recorded attempt, and the first delivery is kept for the next runs. Adverts are left unfilled so
/// none covers what is looked at. Every step waits for the program to say it has reached it, within a limit.
/// </summary>
public sealed class FirstPlayTests : IDisposable
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan ClickAnswerLimit = TimeSpan.FromSeconds(8);
    private const int ClickAttempts = 3;

    // How many screenshots the test looks through for a moment of the first level, at most.
    private const int LookLimit = 40;

    private static readonly CanvasViewport Window = CanvasViewport.Fit(CanvasScaler.DefaultReferenceResolution, 0f, true, 540, 960);

    // Canvas points of the start's controls, as the builders lay them out.
    private static readonly Vector2 EarnSatsGo = new(0f, -415f);
    private static readonly Vector2 NameField = new(0f, 60f);
    private static readonly Vector2 NameConfirm = new(0f, -275f);
    private static readonly Vector2 PlayButtonFace = new(-200f, 35f);
    private static readonly Vector2 WinBannerCentre = new(0f, 250f);


    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-first-play-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_new_player_sees_the_hand_over_the_box_and_its_throw_delivers_the_box_whose_sat_is_pending_at_once_then_verified()
    {
        Assert.True(_display.Name is not null, "No X display and no Xvfb to make one.");
        Assert.True(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        Assert.True(ProgramRunner.FindOnPath("xdotool") is not null, "xdotool is not installed.");
        var display = _display.Name!;
        var shot = Path.Combine(_folder, "shot.png");

        using var program = ProgramRunner.StartGame(display, _folder, new Dictionary<string, string> { ["ROPE_DELIVERY_AD_FILL_RATE"] = "0" },
            "--report-startup", "--report-screens", "--frames", "1000000", "--screenshot", shot);
        WaitFor(program, StartupReport.Prefix + StartupReport.Interactive, _ => true);
        WaitFor(program, ScreenReport.PanelsPrefix, line => line.Contains("UserNamePanel", StringComparison.Ordinal));
        ClickUntil(display, program, EarnSatsGo, ScreenReport.PanelsPrefix, line => !line.Contains("EarnSatPanel", StringComparison.Ordinal));
        Click(display, Window.CanvasToWindow(NameField));
        ProgramRunner.XDoTool(display, "type", "--delay", "100", "Ada");
        ClickUntil(display, program, NameConfirm, ScreenReport.PanelsPrefix, line => line == ScreenReport.PanelsPrefix);
        ClickUntil(display, program, PlayButtonFace, ScreenReport.Prefix, line => line == ScreenReport.Prefix);

        // The game says where the hand shows the throw once it starts showing it.
        WaitFor(program, ScreenReport.HintPrefix, _ => true);
        var (press, drag, box) = Gesture(program.Output);
        // The hand's sleeve cuff, blue as nothing else there, comes and goes over the box as the hand shows the throw.
        Assert.True(LookUntil(display, program, shot, picture => picture.Share(box + new Vector2(0f, 20f), new Vector2(360f, 200f), IsCuffBlue) > 0.01),
            "no hand showed over the box");

        Drag(display, press, drag);
        // The win banner's lower part, under its words.
        var banner = Window.CanvasToWindow(WinBannerCentre) + new Vector2(0f, 40f);
        Assert.True(LookUntil(display, program, shot, picture => picture.Share(banner, new Vector2(300f, 8f), IsWinGreen) > 0.6),
            "the hand's throw did not deliver the box");
        // The won sat waits for the server's check, then is in the balance: the embedded backend's verifier replays it.
        WaitFor(program, ScreenReport.BalancePrefix, line => line == ScreenReport.BalancePrefix + PlayfabGameController.SatsText(1));
        var balances = program.Output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith(ScreenReport.BalancePrefix, StringComparison.Ordinal)).ToList();
        // Before that the header showed it apart from the balance: on its way to the server, or waiting for the check.
        Assert.Contains(balances, line => line.StartsWith(ScreenReport.BalancePrefix + PlayfabGameController.SatsText(0) + ", +1 ", StringComparison.Ordinal));
        Assert.True(PreferencesHold($"\"{ThrowHint.FirstDeliveryKey}\":1", StepLimit), "the first delivery was not kept");
    }

    // The last "hint: press X Y drag X Y box X Y" line's three points.
    private static (Vector2 Press, Vector2 Drag, Vector2 Box) Gesture(string output)
    {
        var line = output.Split('\n').Select(l => l.TrimEnd('\r')).Last(l => l.StartsWith(ScreenReport.HintPrefix, StringComparison.Ordinal));
        var words = line[ScreenReport.HintPrefix.Length..].Split(' ');
        Vector2 At(int index) => new(float.Parse(words[index], CultureInfo.InvariantCulture), float.Parse(words[index + 1], CultureInfo.InvariantCulture));
        return (At(1), At(4), At(7));
    }

    /// <summary>Takes screenshots (F12, each one reported) until one passes, at most <see cref="LookLimit"/> of them.</summary>
    private static bool LookUntil(string display, ProgramRunner.RunningProgram program, string path, Func<Picture, bool> test)
    {
        for (var look = 0; look < LookLimit; look++)
        {
            var before = Count(program.Output, DesktopHost.ScreenshotLine);
            ProgramRunner.XDoTool(display, "keydown", "F12", "sleep", "0.2", "keyup", "F12");
            WaitFor(program, DesktopHost.ScreenshotLine, _ => Count(program.Output, DesktopHost.ScreenshotLine) > before);
            if (test(Picture.Load(path))) return true;
        }
        return false;
    }

    // The press beside the box, a drag in steps across under it, a moment held at the end, the release.
    private static void Drag(string display, Vector2 from, Vector2 to)
    {
        var id = WindowId(display);
        List<string> steps = ["mousemove", "--window", id, Px(from.X), Px(from.Y), "mousedown", "1", "sleep", "0.2"];
        const int parts = 10;
        for (var i = 1; i <= parts; i++)
        {
            var point = Vector2.Lerp(from, to, (float)i / parts);
            steps.AddRange(["mousemove", "--window", id, Px(point.X), Px(point.Y), "sleep", "0.04"]);
        }
        steps.AddRange(["sleep", "0.5", "mouseup", "1"]);
        ProgramRunner.XDoTool(display, [.. steps]);
    }

    private static void ClickUntil(string display, ProgramRunner.RunningProgram program, Vector2 canvasPoint, string prefix, Func<string, bool> test)
    {
        for (var attempt = 1; attempt < ClickAttempts; attempt++)
        {
            Click(display, Window.CanvasToWindow(canvasPoint));
            if (TryWaitFor(program, prefix, test, ClickAnswerLimit)) return;
        }
        Click(display, Window.CanvasToWindow(canvasPoint));
        WaitFor(program, prefix, test);
    }

    // raylib reads the button once a frame, so a press must last longer than one frame.
    private static void Click(string display, Vector2 windowPoint) =>
        ProgramRunner.XDoTool(display, "mousemove", "--window", WindowId(display), Px(windowPoint.X), Px(windowPoint.Y), "mousedown", "1", "sleep", "0.5",
            "mouseup", "1");

    private static string WindowId(string display) =>
        ProgramRunner.XDoTool(display, "search", "--sync", "--onlyvisible", "--name", "Rope Delivery").Split('\n')[0].Trim();

    private static void WaitFor(ProgramRunner.RunningProgram program, string prefix, Func<string, bool> test)
    {
        if (!TryWaitFor(program, prefix, test, StepLimit))
            throw new TimeoutException($"No '{prefix}' line as expected within {StepLimit.TotalSeconds} s. Output:\n{program.Output}");
    }

    private static bool TryWaitFor(ProgramRunner.RunningProgram program, string prefix, Func<string, bool> test, TimeSpan within)
    {
        var limit = DateTime.UtcNow + within;
        while (DateTime.UtcNow < limit)
        {
            var last = program.Output.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (last is not null && test(last)) return true;
            if (program.HasExited) throw new InvalidOperationException($"The program ended while waiting for '{prefix}'. Output:\n{program.Output}");
            program.WaitForOutput(TimeSpan.FromMilliseconds(500));
        }
        return false;
    }

    // The store writes its file within a second of a change: the file is read again at each of the program's lines, within the limit.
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

    private static int Count(string output, string prefix) => output.Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private static string Px(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    // The hand's cuff (0.22, 0.5, 0.95) and the win banner's green (0.2, 0.75, 0.35), drawn unlit.
    private static bool IsCuffBlue(Raylib_cs.Color c) => Math.Abs(c.R - 56) < 10 && Math.Abs(c.G - 128) < 10 && Math.Abs(c.B - 242) < 10;

    private static bool IsWinGreen(Raylib_cs.Color c) => Math.Abs(c.R - 51) < 14 && Math.Abs(c.G - 191) < 14 && Math.Abs(c.B - 89) < 14;
}
