/*
 * Walks the argument list once, left to right, folding each known option into a fresh copy of an
 * immutable options record and collecting the rest for the game. Options that take a value fetch
 * it through one helper, which moves the shared index past it; counts go through a second helper
 * built on the first. The first error ends the walk, and callers must check it before using the
 * options, which are returned either way. When an option is repeated, the last one wins.
 */
using System.Globalization;

namespace Engine.Raylib;

/// <summary>Reads the window's command-line options; anything it does not know is left for the game.</summary>
public static class DesktopArguments
{
    public const string Usage = """
        Options:
          --size WxH            window size in pixels (default 540x960)
          --fullscreen          start in fullscreen (F11 toggles it while running)
          --seed N              seed of the random choices, for a run that repeats (default: new each launch)
          --frame-rate N        draw N frames a second instead of following the display (the game steps the same)
          --frames N            stop after N frames
          --screenshot PATH     write the last frame to a PNG file (with --frames: after N frames, default 60); F12 writes one too
          --screenshot-on-command  take the screenshot when the line "screenshot" arrives on standard input, then exit
          --report-input        print "ready", then one line per press, release and typed character
          --bench-frames N      draw N frames as fast as possible (or until the game ends), then print frames per second and
                                bytes allocated per frame, the steady frames apart from those that create objects
          --report-startup      print when the first frame is drawn and when the game first takes input
          --report-frames       print once a second the frames drawn and kept on screen so far, and what the last one drew
          --help                show this text
        """;

    /// <summary>The options, or an error message (null when the arguments are fine); <paramref name="help"/> when --help was asked.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error, out bool help)
    {
        var options = new DesktopOptions();
        var rest = new List<string>();
        error = null;
        help = false;
        // The error test stops at the first bad option, so a later one cannot overwrite its
        // message.
        for (var i = 0; i < args.Count && error is null; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                // Parsing goes on after this, so help and an error can both be set, as with
                // "--help --seed x".
                case "--help" or "-h":
                    help = true;
                    break;
                case "--report-startup":
                    options = options with { ReportStartup = true };
                    break;
                case "--report-frames":
                    options = options with { ReportFrames = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--size":
                    // A missing value has already set the error, and ??= keeps that message; only
                    // a value that was present but unusable gets the one below.
                    if (TryValue(args, ref i, arg, out var size, ref error) && TryParseSize(size, out var width, out var height))
                        options = options with { Width = width, Height = height };
                    else error ??= $"--size expects WIDTHxHEIGHT, for example 540x960 (got '{size}').";
                    break;
                case "--frame-rate":
                    if (TryCount(args, ref i, arg, out var rate, ref error)) options = options with { FrameRate = rate };
                    break;
                case "--frames":
                    if (TryCount(args, ref i, arg, out var frames, ref error)) options = options with { Frames = frames };
                    break;
                case "--screenshot-on-command":
                    options = options with { ScreenshotOnCommand = true };
                    break;
                case "--report-input":
                    options = options with { ReportInput = true };
                    break;
                case "--seed":
                    // A leading minus is allowed, so -5 is a valid seed; a number outside the int
                    // range is refused.
                    if (TryValue(args, ref i, arg, out var seedText, ref error) && int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        options = options with { Seed = seed };
                    else error ??= $"--seed expects a whole number (got '{seedText}').";
                    break;
                case "--bench-frames":
                    if (TryCount(args, ref i, arg, out var bench, ref error)) options = options with { BenchFrames = bench };
                    break;
                case "--screenshot":
                    if (TryValue(args, ref i, arg, out var path, ref error)) options = options with { ScreenshotPath = path };
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        // Done after the loop because the options may come in any order. TryCount refuses 0, so 0
        // frames means --frames was not given: "--screenshot a.png" alone stops at frame 60, while
        // adding "--frames 5" keeps 5. A screenshot on command gets no limit, which could end the
        // run before the command arrives.
        if (options.ScreenshotPath is not null && options.Frames == 0 && !options.ScreenshotOnCommand) options = options with { Frames = 60 };
        return options with { GameArguments = rest };
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None refuses signs and spaces, and both sides must lie in 64 to 16384. On
        // false the out values may still be filled: "540x20" leaves 540 and 20, so use them only
        // on true.
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string name, out string value, ref string? error)
    {
        if (i + 1 >= args.Count)
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }
        // Leaves the index on the value, so the loop's own increment moves to the next option. The
        // value is taken whatever it looks like, even with leading dashes.
        value = args[++i];
        return true;
    }

    private static bool TryCount(IReadOnlyList<string> args, ref int i, string name, out int count, ref string? error)
    {
        count = 0;
        if (!TryValue(args, ref i, name, out var text, ref error)) return false;
        // Zero parses but fails the second test; signs, text and overflow fail the first. The
        // count is 0 whenever this returns false.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0) return true;
        error = $"{name} expects a positive whole number (got '{text}').";
        return false;
    }
}
