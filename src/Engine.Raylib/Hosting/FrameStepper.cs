using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One window frame: the window's keys (F11, F12) and size, the simulation steps the frame's time calls for (one
/// step, whatever the time, when benchmarking), then the drawing. The picture shows the world after its last step;
/// the end of that step (destruction, a pending scene load) comes after the drawing, as in a frame of one step.
/// </summary>
internal sealed class FrameStepper(World world, RaylibRenderer renderer, RaylibInput input, DesktopOptions options)
{
    private readonly StepPacer _pacer = new(DesktopHost.StepSeconds);

    /// <summary>
    /// True once the window was asked to close (its close button, the window manager). raylib tells it from the event
    /// poll at the end of a frame's drawing and forgets it at the next poll, so it is read after every frame and kept
    /// here: a frame that polls again, or a loop that asks later, cannot lose it.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Runs frame <paramref name="frame"/>; false when its screenshot could not be written.</summary>
    public bool Frame(long frame, string? screenshotPath)
    {
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
        if (RL.GetScreenWidth() != world.ScreenWidth || RL.GetScreenHeight() != world.ScreenHeight)
            world.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());

        input.Collect();
        var steps = options.BenchFrames > 0 ? 1 : _pacer.StepsFor(RL.GetFrameTime());
        for (var i = 0; i < steps; i++)
        {
            if (i > 0) world.EndFrame();
            world.Update(DesktopHost.StepSeconds);
        }
        RL.BeginDrawing();
        renderer.Draw(world, frame);
        var saved = screenshotPath is null || Screenshot.Save(screenshotPath);
        if (RL.IsKeyPressed(KeyboardKey.F12) && options.ScreenshotPath is { } path && Screenshot.Save(path)) Console.WriteLine($"{DesktopHost.ScreenshotLine}{path}");
        RL.EndDrawing();
        if (RL.WindowShouldClose()) CloseRequested = true;
        if (steps > 0) world.EndFrame();
        return saved;
    }
}
