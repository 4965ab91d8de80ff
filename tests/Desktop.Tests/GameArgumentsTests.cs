/*
 * Checks how command line arguments become game settings, or an error message. The first test
 * passes them through DesktopArguments and then GameArguments, as the second parser gets only what
 * the first leaves over; the others call GameArguments directly.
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
        // The window options are taken out here: "--frames 5" and "--size 540x960" must not reach
        // the game's parser, which refuses options it does not know.
        var window = DesktopArguments.Parse(args, out var windowError, out _);
        var game = GameArguments.Parse(window.GameArguments, out var error);

        Assert.Null(windowError);
        Assert.Null(error);
        // Without a link the launch address is an empty string, while a missing wallet address is
        // null.
        Assert.Equal((launchUrl, walletUrl), (game!.LaunchUrl, game.WalletUrl?.AbsoluteUri));
    }

    [Fact]
    public void The_autopilot_in_the_window_plays_its_levels_in_laps_of_the_cycle_given()
    {
        var game = GameArguments.Parse(["--autopilot", "--levels", "6", "--cycle", "3"], out var error);

        Assert.Null(error);
        Assert.Equal((true, 6, 3), (game!.Autopilot, game.Levels, game.Cycle));
    }

    /// <summary>
    /// The first link is accepted as the launch address, so the message names the second. A cycle
    /// of 0 lies just below the lowest allowed value, 1.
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
        // A refusal gives no settings at all, only the message.
        Assert.Null(GameArguments.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
