using System.Globalization;

namespace Game.Desktop;

/// <summary>The game's own command-line options (the window's are read by the host).</summary>
public sealed record GameArguments
{
    public const string Usage = """
        Game options:
          --backend-url URL     use a running game backend instead of starting one on loopback
          --autopilot           let the autopilot play
          --levels N            with --autopilot: how many levels to play (default 10)
          --headless            with --autopilot: play without a window and print the result
          --showcase            open the engine showcase scene instead of the game
          --explore-throws N    headless: play N random throw sequences on every shipped level, one
                                process per level on the machine's cores; report any dead end
          --explore-level L     with --explore-throws: only level L (1 is the first)
        """;

    public Uri? BackendUrl { get; init; }

    public bool Autopilot { get; init; }

    public int Levels { get; init; } = 10;

    public bool Headless { get; init; }

    public bool Showcase { get; init; }

    /// <summary>Random throw sequences to play on each level; 0 for a normal run.</summary>
    public int ExploreSequences { get; init; }

    /// <summary>The one level (0-based) to explore, or null for every shipped level.</summary>
    public int? ExploreLevel { get; init; }

    /// <summary>The options, or null with an error message.</summary>
    public static GameArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new GameArguments();
        error = null;
        for (var i = 0; i < args.Count && error is null; i++)
        {
            switch (args[i])
            {
                case "--backend-url":
                    if (i + 1 < args.Count && Uri.TryCreate(args[++i], UriKind.Absolute, out var url)
                        && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
                        options = options with { BackendUrl = url };
                    else error = "--backend-url expects an http or https address, for example http://127.0.0.1:5080/.";
                    break;
                case "--autopilot":
                    options = options with { Autopilot = true };
                    break;
                case "--levels":
                    if (TryWhole(args, ref i, 1000, out var levels))
                        options = options with { Levels = levels };
                    else error = "--levels expects a whole number from 1 to 1000.";
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--explore-throws":
                    if (TryWhole(args, ref i, 1_000_000, out var sequences))
                        options = options with { ExploreSequences = sequences };
                    else error = "--explore-throws expects a whole number from 1 to 1000000.";
                    break;
                case "--explore-level":
                    if (TryWhole(args, ref i, 1000, out var level))
                        options = options with { ExploreLevel = level - 1 };
                    else error = "--explore-level expects a level number from 1 to 1000.";
                    break;
                case "--showcase":
                    options = options with { Showcase = true };
                    break;
                default:
                    error = $"Unknown option '{args[i]}'.";
                    break;
            }
        }
        if (error is null && options.Headless && !options.Autopilot) error = "--headless goes with --autopilot.";
        if (error is null && options.ExploreLevel is not null && options.ExploreSequences == 0) error = "--explore-level goes with --explore-throws.";
        return error is null ? options : null;
    }

    // The option's value: a whole number from 1 to max.
    private static bool TryWhole(IReadOnlyList<string> args, ref int i, int max, out int value)
    {
        value = 0;
        return i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;
    }
}
