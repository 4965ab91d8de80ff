/*
 * Checks how the command line and the settings file beside the program become the options of one
 * run. DesktopArguments.Parse reads the window's options first and hands on the game's in
 * GameArguments, which GameArguments.Parse then reads; InstalledSettings.Read supplies the values
 * that lie under the command line. Both game parsers report a refusal in the same way, with a null
 * result and a message in the out parameter, so the tests check the two together.
 */
using Engine.Raylib;
using Game.Desktop;

namespace Desktop.Tests;

public sealed class GameArgumentsTests
{
    [Theory]
    [InlineData(new[] { "io.ropedelivery.game:/wallet-login?code=c&state=s" }, "io.ropedelivery.game:/wallet-login?code=c&state=s", null)]
    [InlineData(new[] { "--frames", "5", "http://127.0.0.1:4/wallet-login?code=c", "--wallet-url", "http://127.0.0.1:5090/" },
        "http://127.0.0.1:4/wallet-login?code=c", "http://127.0.0.1:5090/")]
    [InlineData(new[] { "--size", "540x960" }, "", null)]
    public void A_link_of_the_game_passes_through_the_window_options_as_the_launch_address(string[] args, string launchUrl, string? walletUrl)
    {
        // The order matters: the raw arguments mix options of the window with those of the game,
        // and the game's parser is given only what this call passes on.
        var window = DesktopArguments.Parse(args, out var windowError, out _);
        var game = GameArguments.Parse(window.GameArguments, out var error);

        Assert.Null(windowError);
        Assert.Null(error);
        // Without a link the launch address is an empty string, while a missing wallet address is
        // null; the "--size" case holds both.
        Assert.Equal((launchUrl, walletUrl), (game!.LaunchUrl, game.WalletUrl?.AbsoluteUri));
    }

    [Fact]
    public void The_autopilot_in_the_window_plays_its_levels_in_laps_of_the_cycle_given()
    {
        var game = GameArguments.Parse(["--autopilot", "--levels", "6", "--cycle", "3"], out var error);

        Assert.Null(error);
        // The count stays at 6 and is not cut to the cycle: six levels in a cycle of 3 make two
        // laps.
        Assert.Equal((true, 6, 3), (game!.Autopilot, game.Levels, game.Cycle));
    }

    /// <summary>
    /// One link is accepted, so with two the message names the second. The game's own link is a
    /// well-formed absolute address, so as a wallet address it has to be refused for its scheme. A
    /// cycle needs the autopilot and a window, hence the refusal with "--headless" too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "/home/player/level.json" }, "Unknown option '/home/player/level.json'.")]
    [InlineData(new[] { "--nonsense" }, "Unknown option '--nonsense'.")]
    [InlineData(new[] { "io.ropedelivery.game:/a", "io.ropedelivery.game:/b" }, "Unknown option 'io.ropedelivery.game:/b'.")]
    [InlineData(new[] { "--wallet-url", "io.ropedelivery.game:/a" }, "--wallet-url expects an http or https address, for example http://127.0.0.1:5090/.")]
    [InlineData(new[] { "--cycle", "2" }, "--cycle goes with --autopilot in the window.")]
    [InlineData(new[] { "--autopilot", "--headless", "--cycle", "2" }, "--cycle goes with --autopilot in the window.")]
    [InlineData(new[] { "--autopilot", "--cycle", "0" }, "--cycle expects a whole number from 1 to 1000.")]
    public void Paths_options_a_second_link_and_a_wallet_address_that_is_not_a_web_address_are_refused(string[] args, string message)
    {
        Assert.Null(GameArguments.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}

/// <summary>
/// Each case gets its own temporary folder, deleted with its contents when the case ends.
/// </summary>
public sealed class InstalledSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-installed-settings").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The file (null: none) under the command line: what the run plays against.
    [Theory]
    [InlineData(null, new string[0], null, false)]
    [InlineData("""{"backendUrl": "https://rope.example/"}""", new string[0], "https://rope.example/", false)]
    [InlineData("""{"backendUrl": "https://rope.example/"}""", new[] { "--embedded" }, null, true)]
    [InlineData("""{"backendUrl": "https://rope.example/"}""", new[] { "--backend-url", "http://127.0.0.1:5080/" }, "http://127.0.0.1:5080/", false)]
    [InlineData("""{"embedded": true}""", new[] { "--backend-url", "https://other.example/" }, "https://other.example/", false)]
    [InlineData("""{"embedded": true}""", new string[0], null, true)]
    public void The_command_line_goes_over_the_settings_file_beside_the_program(string? file, string[] args, string? backend, bool embedded)
    {
        var installed = InstalledSettings.Read(Write(file), out var fileError);
        // An option replaces the file's whole choice of server, not one value of it: "--embedded"
        // clears the file's backend, and "--backend-url" turns off the file's "embedded".
        var game = GameArguments.Parse(args, installed!, out var error);

        // A settings file that does not exist is no error, so the first case must pass here as
        // well.
        Assert.Equal((null, null), (fileError, error));
        Assert.Equal((backend, embedded), (game!.BackendUrl?.AbsoluteUri, game.Embedded));
    }

    [Fact]
    public void The_wallet_the_file_names_is_used_with_its_backend_and_dropped_for_the_embedded_servers()
    {
        var installed = InstalledSettings.Read(Write("""{"backendUrl": "https://rope.example/", "walletUrl": "https://wallet.rope.example/"}"""), out _);

        // The error is discarded because a refused parse returns null, and reading WalletUrl from
        // it would fail the test anyway.
        Assert.Equal("https://wallet.rope.example/", GameArguments.Parse([], installed!, out _)!.WalletUrl?.AbsoluteUri);
        Assert.Null(GameArguments.Parse(["--embedded"], installed!, out _)!.WalletUrl);
    }

    /// <summary>
    /// Each text is valid JSON that breaks one rule: plain http to another machine, a scheme that
    /// is not for the web, a string in place of a boolean, two servers at once, an unknown name,
    /// and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("""{"backendUrl": "http://rope.example/"}""", "\"backendUrl\" must be an https address, or http on this machine")]
    [InlineData("""{"walletUrl": "ftp://wallet.example/"}""", "\"walletUrl\" must be an https address, or http on this machine")]
    [InlineData("""{"embedded": "yes"}""", "\"embedded\" must be true or false")]
    [InlineData("""{"embedded": true, "backendUrl": "https://rope.example/"}""", "it names a backend and the embedded servers at once")]
    [InlineData("""{"backend": "https://rope.example/"}""", "\"backend\" is not a setting of the game")]
    [InlineData("""["https://rope.example/"]""", "it must hold one JSON object")]
    public void A_settings_file_the_game_cannot_trust_is_refused_by_name(string file, string reason)
    {
        var path = Write(file);

        Assert.Null(InstalledSettings.Read(path, out var error));
        Assert.Equal($"The game's settings file {path} cannot be used: {reason}.", error);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_refused_with_the_readers_words()
    {
        // The text stops after the colon, so the JSON ends before the value.
        var path = Write("""{"backendUrl": """);

        Assert.Null(InstalledSettings.Read(path, out var error));
        // Only the start is compared, since the rest is the JSON reader's own wording.
        Assert.StartsWith($"The game's settings file {path} cannot be used: ", error);
    }

    /// <summary>
    /// Returns a new path at each call, so files in the shared folder cannot collide. With null
    /// content nothing is written, and the path returned leads to no file.
    /// </summary>
    private string Write(string? content)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".json");
        if (content is not null) File.WriteAllText(path, content);
        return path;
    }
}
