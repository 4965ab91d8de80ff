using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One window frame: the window's keys (F11, F12) and size, the simulation steps the frame's time calls for (one
/// step, whatever the time, when benchmarking), then the drawing. The picture shows the world after its last step;
/// the end of that step (destruction, a pending scene load) comes after the drawing, as in a frame of one step.
/// Edges are multisampled as <see cref="RenderSettings.SmoothEdgesOn"/> says, from the first frame after it changes.
/// A frame whose picture would be exactly the one on screen (<see cref="WorldPicture"/>) is not drawn: the window
/// keeps showing it and only the input is read, but the picture is drawn afresh at least once a second, in case the
/// window system lost it, and always when benchmarking or taking a screenshot. Then the frame waits for its turn
/// (<see cref="FramePacer"/>).
/// </summary>
internal sealed class FrameStepper(World world, RaylibRenderer renderer, RaylibInput input, DesktopOptions options, FramePacer pacer)
{
    private static readonly long RedrawTicks = Stopwatch.Frequency;

    private readonly StepPacer _steps = new(DesktopHost.StepSeconds);
    private readonly FrameContent _content = new();
    private long _lastDrawn;
    private bool? _smoothing;

    /// <summary>
    /// True once the window was asked to close (its close button, the window manager). raylib tells it from the event
    /// poll at the end of a frame's drawing and forgets it at the next poll, so it is read after every frame and kept
    /// here: a frame that polls again, or a loop that asks later, cannot lose it.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Frames drawn and frames whose picture was already on screen, since the start.</summary>
    public long FramesDrawn { get; private set; }

    public long FramesKept { get; private set; }

    /// <summary>What the last drawn frame drew.</summary>
    public DrawCounts LastCounts => renderer.LastCounts;

    /// <summary>Runs frame <paramref name="frame"/>; false when its screenshot could not be written.</summary>
    public bool Frame(long frame, string? screenshotPath)
    {
        pacer.StartFrame();
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        if (RL.GetScreenWidth() != world.ScreenWidth || RL.GetScreenHeight() != world.ScreenHeight)
            world.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (RenderSettings.SmoothEdgesOn != _smoothing)
        {
            _smoothing = RenderSettings.SmoothEdgesOn;
            GlRenderer.SetMultisampling(RenderSettings.SmoothEdgesOn);
        }

        input.Collect();
        var bench = options.BenchFrames > 0;
        var steps = bench ? 1 : _steps.StepsFor(pacer.FrameSeconds);
        for (var i = 0; i < steps; i++)
        {
            if (i > 0) world.EndFrame();
            world.Update(DesktopHost.StepSeconds);
        }
        var f12 = RL.IsKeyPressed(KeyboardKey.F12) && options.ScreenshotPath is not null;
        var saved = true;
        var draw = bench || Changed() || screenshotPath is not null || f12;
        if (draw)
        {
            RL.BeginDrawing();
            renderer.Draw(world, frame);
            saved = screenshotPath is null || Screenshot.Save(screenshotPath);
            if (f12 && Screenshot.Save(options.ScreenshotPath!)) Console.WriteLine($"{DesktopHost.ScreenshotLine}{options.ScreenshotPath}");
            RL.EndDrawing();
            _lastDrawn = Stopwatch.GetTimestamp();
            if (!bench) _content.MarkShown();
            FramesDrawn++;
        }
        else
        {
            RL.PollInputEvents();
            FramesKept++;
        }
        if (RL.WindowShouldClose()) CloseRequested = true;
        if (steps > 0) world.EndFrame();
        pacer.EndFrame(draw);
        return saved;
    }

    private bool Changed()
    {
        WorldPicture.Write(world, _content, RL.GetScreenWidth(), RL.GetScreenHeight(), RL.IsWindowFocused());
        return !_content.SameAsShown() || Stopwatch.GetTimestamp() - _lastDrawn >= RedrawTicks;
    }
}
