using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// Driving the game's window at its default size like a player: presses at canvas points, waits for the program's
/// report lines, F12 screenshots. Every wait has a time limit.
/// </summary>
public static class WindowSteps
{
    public static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);
    public static readonly TimeSpan ClickAnswerLimit = TimeSpan.FromSeconds(8);
    public const int ClickAttempts = 3;
    public static readonly CanvasViewport Window = CanvasViewport.Fit(CanvasScaler.DefaultReferenceResolution, 0f, true, 540, 960);

    /// <summary>
    /// The display, the built program and xdotool these tests need: a run without one skips, but under CI (CI set)
    /// it fails, since ./test installs and starts them.
    /// </summary>
    public static void RequireWindow(VirtualDisplay display)
    {
        Require(display.Name is not null, "No X display and no Xvfb to make one.");
        Require(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        Require(ProgramRunner.FindOnPath("xdotool") is not null, "xdotool is not installed.");
    }

    private static void Require(bool present, string missing)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.True(present, missing);
        Skip.IfNot(present, missing);
    }

    /// <summary>
    /// Clicks and waits for the program to report the click's effect; on a loaded machine a frame can
    /// outlast a press, so an unanswered click is repeated, a few times at most.
    /// </summary>
    public static void ClickUntil(string display, ProgramRunner.RunningProgram program, Vector2 canvasPoint, string prefix, Func<string, bool> test)
    {
        for (var attempt = 1; attempt < ClickAttempts; attempt++)
        {
            Click(display, canvasPoint);
            if (TryWaitFor(program, prefix, test, ClickAnswerLimit)) return;
        }
        Click(display, canvasPoint);
        WaitFor(program, prefix, test);
    }

    /// <summary>Waits until the program prints a line starting with <paramref name="prefix"/> that passes <paramref name="test"/>.</summary>
    public static void WaitFor(ProgramRunner.RunningProgram program, string prefix, Func<string, bool> test)
    {
        if (!TryWaitFor(program, prefix, test, StepLimit))
            throw new TimeoutException($"No '{prefix}' line as expected within {StepLimit.TotalSeconds} s. Output:\n{program.Output}");
    }

    public static bool TryWaitFor(ProgramRunner.RunningProgram program, string prefix, Func<string, bool> test, TimeSpan within)
    {
        var limit = DateTime.UtcNow + within;
        while (DateTime.UtcNow < limit)
        {
            var lines = program.Output.Split('\n').Select(l => l.TrimEnd('\r'));
            // The latest report of this kind is the state now.
            var last = lines.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (last is not null && test(last)) return true;
            if (program.HasExited) throw new InvalidOperationException($"The program ended while waiting for '{prefix}'. Output:\n{program.Output}");
            program.WaitForOutput(TimeSpan.FromMilliseconds(500));
        }
        return false;
    }

    /// <summary>F12 writes the frame; the program says so once it has.</summary>
    public static Picture Screenshot(string display, ProgramRunner.RunningProgram program, string path)
    {
        var before = Count(program.Output, DesktopHost.ScreenshotLine);
        ProgramRunner.XDoTool(display, "keydown", "F12", "sleep", "0.3", "keyup", "F12");
        WaitFor(program, DesktopHost.ScreenshotLine, _ => Count(program.Output, DesktopHost.ScreenshotLine) > before);
        return Picture.Load(path);
    }

    public static int Count(string output, string prefix) =>
        output.Split('\n').Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    // raylib reads the button state once a frame, so a press must last longer than one frame.
    public static void Click(string display, Vector2 canvasPoint)
    {
        var id = ProgramRunner.XDoTool(display, "search", "--sync", "--onlyvisible", "--name", "Rope Delivery").Split('\n')[0].Trim();
        var point = Window.CanvasToWindow(canvasPoint);
        ProgramRunner.XDoTool(display, "mousemove", "--window", id, Px(point.X).ToString(CultureInfo.InvariantCulture),
            Px(point.Y).ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.5", "mouseup", "1");
    }

    public static int Px(float value) => (int)MathF.Round(value);

}
