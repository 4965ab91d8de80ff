namespace Engine.Raylib;

/// <summary>How the desktop window runs: its size, and the one-off modes that take a screenshot or measure frame times.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; init; } = "Rope Delivery";

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Seed of the world's random numbers; null draws a new one for every launch.</summary>
    public int? Seed { get; init; }

    /// <summary>Stop after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Write the last frame to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Measure this many frames without the frame-rate cap and print the figures; 0 for a normal run.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Arguments meant for the game itself rather than the window.</summary>
    public IReadOnlyList<string> GameArguments { get; init; } = [];
}
