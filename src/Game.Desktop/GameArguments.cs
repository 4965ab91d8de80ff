/*
 * Turns the command line into one immutable record that Program and GameProgram read to decide
 * which kind of run to start and which servers it uses. Program first passes in the record read
 * from the installed settings file, and Parse walks the arguments from left to right, replacing
 * the record with a changed copy for each option it accepts. The small Try helpers read an
 * option's value and move the shared index past it. The first problem stops the walk, and rules
 * that tie options together are checked only after it, so those options may come in either order.
 * The caller gets either a record or an error text, never both.
 */
using System.Globalization;
using Engine;

namespace Game.Desktop;

/// <summary>The game's own command-line options (the window's are read by the host).</summary>
public sealed record GameArguments
{
    /// <summary>
    /// Program prints this after the window host's usage, both for help and after an error. It is
    /// plain text apart from the switch in Parse, so a new option or a changed limit has to be
    /// written in both. The closing quotes' indentation is stripped from each line, which therefore
    /// must be indented at least as far.
    /// </summary>
    public const string Usage = """
        Game options:
          --backend-url URL     use a running game backend instead of starting one on loopback
          --embedded            start the backend and wallet service inside the game, whatever backend the
                                installed game's settings file names
          --wallet-url URL      the wallet service the wallet login opens in the browser
          LINK                  a link of the game (io.ropedelivery.game:/wallet-login?code=...&state=...):
                                a wallet login that returned through it completes at start
          --time-url URL        read network time (JSON with "datetime") here instead of from the backend
          --withdraw-cooldown T how long withdrawing stays locked once the day's 200 sats are out, as H:MM:SS (default 24:00:00)
          --autopilot           let the autopilot play
          --levels N            with --autopilot: how many levels to play (default 10)
          --cycle K             with --autopilot: play the levels in laps of K, back to the first after each;
                                with --bench-frames the measuring starts once the first lap is played and its first level is ready again
          --headless            with --autopilot: play without a window and print the result
          --showcase            open the engine showcase scene instead of the game
          --report-screens      print the open menu screens each time they change
          --explore-throws N    headless: play N random throw sequences on every shipped level, one
                                process per level on the machine's cores; report any dead end
          --explore-level L     with --explore-throws: only level L (1 is the first)
          --replays DIR         also write every ended level attempt's replay into DIR (one file each)
        """;

    /// <summary>
    /// Null makes GameProgram start the wallet service and backend inside the program; a value is
    /// used as the backend's address before the window opens.
    /// </summary>
    public Uri? BackendUrl { get; init; }

    /// <summary>Asked for the servers inside the program by name; they are also used wherever no backend is named.</summary>
    public bool Embedded { get; init; }

    /// <summary>
    /// Applied after the servers' own addresses are set, so it wins over the embedded wallet's
    /// address too; null leaves that address alone.
    /// </summary>
    public Uri? WalletUrl { get; init; }

    /// <summary>The link the game was launched through; empty when it was started normally.</summary>
    public string LaunchUrl { get; init; } = string.Empty;

    /// <summary>
    /// Null means the network time page of whichever backend is in use.
    /// </summary>
    public Uri? TimeUrl { get; init; }

    /// <summary>
    /// Null leaves the cool-down in TimeSettings as it is; Parse never stores zero here.
    /// </summary>
    public TimeSpan? WithdrawCooldown { get; init; }

    /// <summary>
    /// Has no effect when ExploreSequences is above 0, because GameProgram checks for exploring
    /// first.
    /// </summary>
    public bool Autopilot { get; init; }

    public int Levels { get; init; } = 10;

    /// <summary>Levels in a lap of the autopilot's run, after which it goes back to the lap's first; 0 for no laps.</summary>
    public int Cycle { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Program tests this before it calls GameProgram, so it wins over the autopilot and exploring
    /// options.
    /// </summary>
    public bool Showcase { get; init; }

    /// <summary>
    /// Takes effect only in a normal windowed run; the exploring and autopilot runs return before
    /// the report is started.
    /// </summary>
    public bool ReportScreens { get; init; }
    /// <summary>Random throw sequences to play on each level; 0 for a normal run.</summary>
    public int ExploreSequences { get; init; }

    /// <summary>Where every ended attempt's replay is written too, or null.</summary>
    public string? ReplayFolder { get; init; }

    /// <summary>The one level (0-based) to explore, or null for every shipped level.</summary>
    public int? ExploreLevel { get; init; }

    /// <summary>The options, or null with an error message.</summary>
    public static GameArguments? Parse(IReadOnlyList<string> args, out string? error) => Parse(args, new GameArguments(), out error);

    /// <summary>
    /// The options given over <paramref name="defaults"/> (those of the installed game's settings file); a backend or
    /// the embedded servers named here replaces whichever the defaults name.
    /// </summary>
    public static GameArguments? Parse(IReadOnlyList<string> args, GameArguments defaults, out string? error)
    {
        // Each "with" below makes a copy, so the caller's defaults stay unchanged, and an option
        // with a value given twice keeps the later value.
        var options = defaults;
        error = null;
        // A case that takes a value moves i onto it, and the loop's own step then passes it: for
        // "--levels 5 --autopilot", i goes from 0 to 1 inside TryWhole and then to 2.
        for (var i = 0; i < args.Count && error is null; i++)
        {
            switch (args[i])
            {
                case "--backend-url":
                    // The count is tested before ++i, so an option that ends the line gives the
                    // error text rather than an exception. The address must also pass IsAllowed, a
                    // check the wallet and time options here do not make.
                    if (i + 1 < args.Count && Uri.TryCreate(args[++i], UriKind.Absolute, out var backend) && Backend.Client.ServerAddresses.IsAllowed(backend))
                        options = options with { BackendUrl = backend, Embedded = false };
                    else error = "--backend-url expects an https address, or http on this machine, for example https://rope.example/ or http://127.0.0.1:5080/.";
                    break;
                case "--embedded":
                    // WalletUrl is cleared as well, since a wallet address kept from the settings
                    // file would otherwise replace the embedded wallet's once the servers run. A
                    // --wallet-url that follows this option still counts.
                    options = options with { Embedded = true, BackendUrl = null, WalletUrl = null };
                    break;
                case "--wallet-url":
                    if (TryWebAddress(args, ref i, out var wallet)) options = options with { WalletUrl = wallet };
                    else error = "--wallet-url expects an http or https address, for example http://127.0.0.1:5090/.";
                    break;
                case "--time-url":
                    if (TryWebAddress(args, ref i, out var timeUrl)) options = options with { TimeUrl = timeUrl };
                    else error = "--time-url expects an http or https address, for example http://127.0.0.1:5080/api/ip.";
                    break;
                case "--withdraw-cooldown":
                    if (i + 1 < args.Count && TryParseCooldown(args[++i], out var cooldown))
                        options = options with { WithdrawCooldown = cooldown };
                    else error = "--withdraw-cooldown expects hours, minutes and seconds as H:MM:SS, from 0:00:01 to 99:59:59.";
                    break;
                case "--autopilot":
                    options = options with { Autopilot = true };
                    break;
                case "--levels":
                    if (TryWhole(args, ref i, 1000, out var levels))
                        options = options with { Levels = levels };
                    else error = "--levels expects a whole number from 1 to 1000.";
                    break;
                case "--cycle":
                    if (TryWhole(args, ref i, 1000, out var cycle))
                        options = options with { Cycle = cycle };
                    else error = "--cycle expects a whole number from 1 to 1000.";
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--report-screens":
                    options = options with { ReportScreens = true };
                    break;
                case "--explore-throws":
                    if (TryWhole(args, ref i, 1_000_000, out var sequences))
                        options = options with { ExploreSequences = sequences };
                    else error = "--explore-throws expects a whole number from 1 to 1000000.";
                    break;
                case "--explore-level":
                    // Players count levels from 1 and the code from 0, so "--explore-level 1"
                    // stores 0; null, not 0, stands for all levels.
                    if (TryWhole(args, ref i, 1000, out var level))
                        options = options with { ExploreLevel = level - 1 };
                    else error = "--explore-level expects a level number from 1 to 1000.";
                    break;
                case "--showcase":
                    options = options with { Showcase = true };
                    break;
                case "--replays":
                    // Made absolute at once, so a relative folder is resolved against the
                    // directory that is current during parsing.
                    if (i + 1 < args.Count) options = options with { ReplayFolder = Path.GetFullPath(args[++i]) };
                    else error = "--replays needs a folder.";
                    break;
                default:
                    // Only one link is taken: once LaunchUrl is filled, a second one falls through
                    // to the unknown option error.
                    if (options.LaunchUrl.Length == 0 && LaunchArguments.FindUrl([args[i]]) is { Length: > 0 } link)
                        options = options with { LaunchUrl = link };
                    else error = $"Unknown option '{args[i]}'.";
                    break;
            }
        }
        // These checks wait until all arguments are read, so "--headless --autopilot" is as good
        // as the reverse. Each is skipped once an error is set, which keeps the first message.
        if (error is null && options.Headless && !options.Autopilot) error = "--headless goes with --autopilot.";
        // A Cycle above 0 means laps were asked for. The headless run is handed only the number of
        // levels, so laps are refused there.
        if (error is null && options.Cycle > 0 && (!options.Autopilot || options.Headless)) error = "--cycle goes with --autopilot in the window.";
        if (error is null && options.ExploreLevel is not null && options.ExploreSequences == 0) error = "--explore-level goes with --explore-throws.";
        return error is null ? options : null;
    }

    /// <summary>
    /// Moves i onto the value for the caller's loop. On false, address may still hold a parsed
    /// address of another scheme, such as ftp, so it is to be used only on true.
    /// </summary>
    private static bool TryWebAddress(IReadOnlyList<string> args, ref int i, out Uri? address)
    {
        address = null;
        return i + 1 < args.Count && Uri.TryCreate(args[++i], UriKind.Absolute, out address)
               && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);
    }

    // Hours may pass 23: a cool-down is a length, not a time of day.
    private static bool TryParseCooldown(string text, out TimeSpan cooldown)
    {
        cooldown = default;
        var parts = text.Split(':');
        // NumberStyles.None admits digits only, so a sign or a space fails and only the upper
        // limits need testing. "24:00:00" passes and gives one day; "1:60:00" and "100:00:00" are
        // refused.
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var hours)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || hours > 99 || minutes > 59 || seconds > 59)
            return false;
        cooldown = new TimeSpan(hours, minutes, seconds);
        // "0:00:00" passes the tests above and is turned down here, which makes one second the
        // shortest cool-down.
        return cooldown > TimeSpan.Zero;
    }

    // The option's value: a whole number from 1 to max.
    private static bool TryWhole(IReadOnlyList<string> args, ref int i, int max, out int value)
    {
        value = 0;
        // Text that is missing, not all digits or too large for an int fails without an exception.
        // Refusing 0 lets Cycle and ExploreSequences use 0 for "not given". With max 1000, "1001"
        // returns false although value is then 1001, so callers use it only on true.
        return i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= max;
    }
}
