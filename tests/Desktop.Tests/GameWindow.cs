using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The game in a window of a given size on a display, driven as a player would: presses at canvas points, keys, F12
/// screenshots; every step waits for the program to report that it has happened (a line of its output), within a limit.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(8);
    private const int Attempts = 3;

    // Canvas points (1080×1920 reference, origin at the centre, y up) of the start panels' controls, from their builders.
    private static readonly Vector2 EarnSatsGo = new(0f, -415f);
    private static readonly Vector2 NameField = new(0f, 60f);
    private static readonly Vector2 NameConfirm = new(0f, -275f);

    private readonly string _display;

    public GameWindow(string display, string folder, int width, int height, params string[] arguments)
    {
        _display = display;
        (Width, Height) = (width, height);
        Shot = Path.Combine(folder, "shot.png");
        Program = ProgramRunner.StartGame(display, folder, ["--size", $"{width}x{height}", "--report-startup", "--report-screens",
            "--frames", "1000000", "--screenshot", Shot, .. arguments]);
        WaitFor(StartupReport.Prefix + StartupReport.Interactive, _ => true);
    }

    public ProgramRunner.RunningProgram Program { get; }

    public int Width { get; }

    public int Height { get; }

    public string Shot { get; }

    /// <summary>Where a canvas point of a window-filling canvas (the pause layer, the rewards layer) is in the window.</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => CanvasViewport.Fit(CanvasScaler.DefaultReferenceResolution, 0f, true, Width, Height).CanvasToWindow(canvasPoint);

    /// <summary>Closes the first-launch panels as a player does: the earn-sats introduction, then the name, typed and confirmed.</summary>
    public void PassFirstLaunchPanels()
    {
        WaitFor(ScreenReport.PanelsPrefix, line => line.Contains("UserNamePanel", StringComparison.Ordinal));
        ClickUntil(EarnSatsGo, ScreenReport.PanelsPrefix, line => !line.Contains("EarnSatPanel", StringComparison.Ordinal));
        Click(NameField);
        ProgramRunner.XDoTool(_display, "type", "--delay", "100", "Ada");
        ClickUntil(NameConfirm, ScreenReport.PanelsPrefix, line => line == ScreenReport.PanelsPrefix);
    }

    /// <summary>Presses a key long enough for a frame to see it, until the latest <paramref name="prefix"/> line passes <paramref name="test"/>.</summary>
    public void PressUntil(string key, string prefix, Func<string, bool> test)
    {
        for (var attempt = 1; attempt < Attempts; attempt++)
        {
            ProgramRunner.XDoTool(_display, "keydown", key, "sleep", "0.3", "keyup", key);
            if (TryWaitFor(prefix, test, AnswerLimit)) return;
        }
        ProgramRunner.XDoTool(_display, "keydown", key, "sleep", "0.3", "keyup", key);
        WaitFor(prefix, test);
    }

    /// <summary>Presses a canvas point until the latest <paramref name="prefix"/> line passes <paramref name="test"/> (a press can outlast a slow frame).</summary>
    public void ClickUntil(Vector2 canvasPoint, string prefix, Func<string, bool> test)
    {
        for (var attempt = 1; attempt < Attempts; attempt++)
        {
            Click(canvasPoint);
            if (TryWaitFor(prefix, test, AnswerLimit)) return;
        }
        Click(canvasPoint);
        WaitFor(prefix, test);
    }

    public void Click(Vector2 canvasPoint)
    {
        var point = ToWindow(canvasPoint);
        ProgramRunner.XDoTool(_display, "mousemove", "--window", WindowId(), Px(point.X), Px(point.Y), "mousedown", "1", "sleep", "0.5", "mouseup", "1");
    }

    /// <summary>The game's window on this display.</summary>
    public string WindowId() =>
        ProgramRunner.XDoTool(_display, "search", "--sync", "--onlyvisible", "--name", "Rope Delivery").Split('\n')[0].Trim();

    /// <summary>F12 writes the frame; the program says so once it has.</summary>
    public Picture Screenshot()
    {
        var before = Count(DesktopHost.ScreenshotLine);
        ProgramRunner.XDoTool(_display, "keydown", "F12", "sleep", "0.3", "keyup", "F12");
        WaitFor(DesktopHost.ScreenshotLine, _ => Count(DesktopHost.ScreenshotLine) > before);
        return Picture.Load(Shot);
    }

    /// <summary>Waits until the latest line starting with <paramref name="prefix"/> passes <paramref name="test"/>.</summary>
    public void WaitFor(string prefix, Func<string, bool> test)
    {
        if (!TryWaitFor(prefix, test, StepLimit))
            throw new TimeoutException($"No '{prefix}' line as expected within {StepLimit.TotalSeconds} s. Output:\n{Program.Output}");
    }

    /// <summary>The latest line starting with <paramref name="prefix"/>, or null.</summary>
    public string? Latest(string prefix) =>
        Program.Output.Split('\n').Select(l => l.TrimEnd('\r')).LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private bool TryWaitFor(string prefix, Func<string, bool> test, TimeSpan within)
    {
        var limit = DateTime.UtcNow + within;
        while (DateTime.UtcNow < limit)
        {
            if (Latest(prefix) is { } last && test(last)) return true;
            if (Program.HasExited) throw new InvalidOperationException($"The program ended while waiting for '{prefix}'. Output:\n{Program.Output}");
            Program.WaitForOutput(TimeSpan.FromMilliseconds(500));
        }
        return false;
    }

    private int Count(string prefix) => Program.Output.Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private static string Px(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Program.Dispose();
}
