using System.Globalization;
using WalletService.Hosting;

namespace Game.Desktop;

/// <summary>
/// The wallet service started inside the program on a free loopback port, on SQLite in the user's data folder, with
/// the game's client registered under a secret made once for that folder, so a plain run can cash out with nothing
/// else installed. The game's client pays from a float it opens with when the folder's store is new:
/// <see cref="FloatVariable"/> sats, or <see cref="WalletOptions.EmbeddedOpeningFloat"/>.
/// </summary>
public static class EmbeddedWallet
{
    public const string FloatVariable = "ROPE_DELIVERY_WALLET_FLOAT";

    /// <summary>The running service and the game client's secret, which only the embedded backend is given.</summary>
    public static async Task<(RunningWallet Server, string GameClientSecret)> StartAsync()
    {
        var options = WalletOptions.Embedded(openingFloat: OpeningFloat()) with { Urls = "http://127.0.0.1:0", LogToConsole = false };
        var game = options.Clients.Single(client => client.ClientId == WalletOptions.GameClientId);
        return (await WalletHost.StartAsync(options), game.ClientSecret!);
    }

    private static long OpeningFloat()
    {
        var text = Environment.GetEnvironmentVariable(FloatVariable);
        if (string.IsNullOrWhiteSpace(text))
            return WalletOptions.EmbeddedOpeningFloat;
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var sats))
            return sats;
        Console.Error.WriteLine($"{FloatVariable}='{text}' is not a whole number of sats; the wallet opens with {WalletOptions.EmbeddedOpeningFloat}.");
        return WalletOptions.EmbeddedOpeningFloat;
    }
}
