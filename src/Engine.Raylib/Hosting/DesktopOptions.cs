namespace Engine.Raylib;

/// <summary>
/// How the desktop window runs: whose it is, its size, and the one-off modes that take a screenshot or measure frame
/// times. The program sets <see cref="Identity"/>; the window and its world take their names from it.
/// </summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The program in the window: its title and its world's data folder and environment variables.</summary>
    public ApplicationIdentity Identity { get; init; } = ApplicationIdentity.Unnamed;

    /// <summary>The window's title; the identity's product name unless set.</summary>
    public string Title
    {
        get => field ?? Identity.ProductName;
        init;
    }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Seed of the world's random numbers; null draws a new one for every launch.</summary>
    public int? Seed { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Take the screenshot (and exit) when a line "screenshot" arrives on standard input, rather than after a frame count.</summary>
    public bool ScreenshotOnCommand { get; init; }

    /// <summary>Print "ready" once input is read, then a line per press, release and typed character, so a driver can wait for them.</summary>
    public bool ReportInput { get; init; }

    /// <summary>Frames per second the window draws at, without waiting for the display's refresh; null follows the display.</summary>
    public int? FrameRate { get; init; }

    /// <summary>Measure this many frames without the frame-rate cap and print the figures; 0 for a normal run.</summary>
    public int BenchFrames { get; init; }

    /// <summary>
    /// With <see cref="BenchFrames"/>: the measuring starts once this returns true (checked after the fixed warm-up
    /// frames), so a run that has more to warm up than a few frames (every level of a cycle played once) can say so.
    /// </summary>
    public Func<bool>? BenchWarmedUp { get; init; }

    /// <summary>
    /// With <see cref="BenchFrames"/>: the bytes the run's own driver (a scripted player, not the game) has allocated on
    /// the main thread so far; the benchmark counts them apart from the frames' own.
    /// </summary>
    public Func<long>? BenchDriverBytes { get; init; }

    /// <summary>Edges smoothed or not, as the player last chose; null leaves it to the renderer (on where a GPU draws).</summary>
    public bool? SmoothEdges { get; init; }

    /// <summary>Print <see cref="DesktopHost.FramesLine"/> once a second: the frames drawn and kept so far, and what the last drawn one drew.</summary>
    public bool ReportFrames { get; init; }

    /// <summary>Print the launch milestones (<see cref="StartupReport"/>) as they are reached.</summary>
    public bool ReportStartup { get; init; }

    /// <summary>Arguments meant for the game itself rather than the window.</summary>
    public IReadOnlyList<string> GameArguments { get; init; } = [];
}
