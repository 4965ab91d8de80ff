using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: the simulation in steps of one fixed length (<see cref="StepSeconds"/>), as many as
/// the real frame times call for (<see cref="StepPacer"/>), so a level plays the same at any display rate; the window's
/// size as the screen size, the mouse and keyboard as input, drawing through <see cref="RaylibRenderer"/>. F11 toggles fullscreen;
/// F12 writes the frame to the screenshot path, when one is given, and prints "screenshot: PATH".
/// Closing the window, Ctrl+C or SIGTERM (from the moment the run starts, the window's opening included) and the game
/// asking to quit all end the run the same way: at the end of the frame, the world disposed, which flushes the
/// preferences, before the window closes. Without a display the run says so and ends with 1 before raylib is called.
/// </summary>
public static partial class DesktopHost
{
    // The rate kept where the display does not say its own.
    private const int FallbackRefreshRate = 60;

    /// <summary>The simulation's step: the game's world advances by exactly this much at a time in the window.</summary>
    public const float StepSeconds = 1f / 60f;
    private const int BenchWarmUpFrames = 120;

    /// <summary>What an F12 screenshot prints before its path.</summary>
    public const string ScreenshotLine = "screenshot: ";

    /// <summary>The reasons <see cref="QuitLine"/> names besides a signal's name.</summary>
    public const string WindowClosedReason = "window close";
    public const string GameQuitReason = "the game's quit";

    /// <summary>What <see cref="DesktopOptions.ReportFrames"/> prints before "N drawn, M kept, last drawn: ..., multisampled yes|no".</summary>
    public const string FramesLine = "frames: ";

    /// <summary>What a run ended by a request prints before the reason ("SIGTERM", <see cref="WindowClosedReason"/>, ...).</summary>
    public const string QuitLine = "quitting on ";

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> build the world's scenes, and runs until the end; returns
    /// the exit code. <paramref name="firstFrameShown"/> runs on the main thread once the first frame is on
    /// screen (not at all when that frame is the last): the place for start-up work the first picture does not
    /// need, so that it does not compete with opening the window.
    /// </summary>
    public static int Run(DesktopOptions options, Action<World> setup, string? dataFolder = null, Action? firstFrameShown = null)
    {
        // Heard from here on: a signal while the window opens or the world is set up ends the run before its first frame.
        using var signals = new QuitSignals();
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayLine + problem);
            return 1;
        }
        var bench = options.BenchFrames > 0;
        // The glyphs are rasterised while the window opens, which takes a while of its own.
        var fonts = FontSet.Prepare();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // A multisampled buffer where a GPU draws, or where the player asked for smooth edges: a software renderer
        // pays about twice the frame for one, even with multisampling turned off in it.
        var software = GlRenderer.LikelySoftware();
        var multisampled = options.SmoothEdges ?? !software;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (multisampled) flags |= ConfigFlags.Msaa4xHint;
        if (!bench && options.FrameRate is null) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is a display available?).");
            return 1;
        }
        RL.SetExitKey(KeyboardKey.Null);
        // The frames are paced here rather than by raylib, which times only the frames it draws.
        RL.SetTargetFPS(0);
        // A software renderer's swap waits for no refresh, whatever was asked: those frames are paced here.
        software |= GlRenderer.Name() is { } name && GlRenderer.IsSoftware(name);
        var pacer = new FramePacer(bench ? 0 : options.FrameRate ?? RefreshRate(), displayPaces: !bench && options.FrameRate is null && !software);
        if (options.Fullscreen) RL.ToggleBorderlessWindowed();

        var renderer = new RaylibRenderer(RL.GetWindowScaleDPI().X, fonts);
        var input = new RaylibInput(options.ReportInput);
        var world = new World(new WorldOptions
        {
            Identity = options.Identity,
            Seed = options.Seed ?? Random.Shared.Next(),
            ScreenWidth = RL.GetScreenWidth(),
            ScreenHeight = RL.GetScreenHeight(),
            Input = input,
            DataFolder = dataFolder,
        });
        RenderSettings.SmoothEdges = options.SmoothEdges;
        RenderSettings.SmoothEdgesByDefault = !software;
        RenderSettings.SmoothEdgesAvailable = multisampled;
        try
        {
            setup(world);
            // After the setup, which may install application services of its own (a launch link, say).
            if (Application.Services is DesktopApplicationServices services) services.ClipboardProvider = new RaylibClipboard();
            var frames = new FrameStepper(world, renderer, input, options, pacer);
            return bench ? RunBench(world, frames, signals, options, firstFrameShown) : RunFrames(world, frames, signals, options, firstFrameShown);
        }
        finally
        {
            world.Dispose();
            renderer.Dispose();
            UninstallAudioBackend();
            RL.CloseWindow();
        }
    }

    private static int RefreshRate() => RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()) is var rate and > 0 ? rate : FallbackRefreshRate;

    // The audio device opens once the first frame is on screen and closes before the window does
    // (Audio/DesktopHostAudio.cs); without a device the run is silent.
    static partial void InstallAudioBackend();

    static partial void UninstallAudioBackend();

    /// <summary>What ends the run, checked before every frame: null while nothing has asked.</summary>
    private static string? EndRequest(World world, FrameStepper frames, QuitSignals signals) =>
        signals.Received ?? (frames.CloseRequested ? WindowClosedReason : world.QuitRequested ? GameQuitReason : null);

    private static int RunFrames(World world, FrameStepper frames, QuitSignals signals, DesktopOptions options, Action? firstFrameShown)
    {
        var command = options.ScreenshotOnCommand ? ScreenshotCommand.Listen() : null;
        var nextReport = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        string? end;
        for (long frame = 1; (end = EndRequest(world, frames, signals)) is null; frame++)
        {
            var last = (options.Frames > 0 && frame >= options.Frames) || command?.Requested == true;
            if (!frames.Frame(frame, last ? options.ScreenshotPath : null)) return 1;
            if (frame == 1 && options.ReportStartup) StartupReport.Print(StartupReport.FirstFrame);
            if (frame == 1) Console.WriteLine("running: close the window or press Ctrl+C to quit");
            if (last) break;
            if (frame == 1) AfterFirstFrame(firstFrameShown);
            if (options.ReportFrames && Stopwatch.GetTimestamp() >= nextReport)
            {
                nextReport += Stopwatch.Frequency;
                Console.WriteLine($"{FramesLine}{frames.FramesDrawn} drawn, {frames.FramesKept} kept, last drawn: {frames.LastCounts}, " +
                                  $"multisampled {(RenderSettings.SmoothEdgesOn && RenderSettings.SmoothEdgesAvailable ? "yes" : "no")}");
            }
        }
        if (end is not null) Console.WriteLine(QuitLine + end);
        return 0;
    }

    private static int RunBench(World world, FrameStepper stepper, QuitSignals signals, DesktopOptions options, Action? firstFrameShown)
    {
        // The fixed warm-up, then as long as the run says it is still warming up (levels it has not played yet).
        long frame = 0;
        while (frame < BenchWarmUpFrames || options.BenchWarmedUp?.Invoke() == false)
        {
            if (EndRequest(world, stepper, signals) is not null)
            {
                Console.WriteLine("bench: the run ended before its warm-up did");
                return 1;
            }
            stepper.Frame(++frame, null);
            if (frame == 1) AfterFirstFrame(firstFrameShown);
        }
        var gcBefore = GC.CollectionCount(0);
        var figures = new BenchFigures();
        // A timestamp rather than a Stopwatch object, so the measuring itself allocates nothing.
        var started = Stopwatch.GetTimestamp();
        while (figures.Frames < options.BenchFrames && EndRequest(world, stepper, signals) is null)
        {
            var objects = world.ObjectsCreated;
            var driverBefore = options.BenchDriverBytes?.Invoke() ?? 0;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            stepper.Frame(++frame, null);
            var driver = (options.BenchDriverBytes?.Invoke() ?? 0) - driverBefore;
            figures.Add(GC.GetAllocatedBytesForCurrentThread() - bytesBefore - driver, world.ObjectsCreated != objects, driver);
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var frames = figures.Frames;
        var bytes = figures.Bytes;
        Console.WriteLine($"bench: {frames} frames at {RL.GetScreenWidth()}x{RL.GetScreenHeight()}: {frames / seconds:F1} fps, " +
                          $"{seconds * 1000.0 / frames:F2} ms/frame, {bytes / (double)frames:F1} B/frame allocated ({bytes} B in all), " +
                          $"{GC.CollectionCount(0) - gcBefore} gen0 collections");
        Console.WriteLine($"bench: {figures.Describe()}");
        if (options.BenchDriverBytes is not null) Console.WriteLine($"bench: {figures.DescribeDriver()}");
        return 0;
    }

    // The audio device takes a while to open and no first frame makes a sound.
    private static void AfterFirstFrame(Action? firstFrameShown)
    {
        InstallAudioBackend();
        firstFrameShown?.Invoke();
    }
}
