using WalletService.Hosting;

namespace Game.Desktop;

/// <summary>
/// The wallet service started inside the program on a free loopback port, on SQLite in the user's data folder, with
/// the game's client registered under a secret made once for that folder, so a plain run can cash out with nothing
/// else installed.
/// </summary>
public static class EmbeddedWallet
{
    /// <summary>The running service and the game client's secret, which only the embedded backend is given.</summary>
    public static async Task<(RunningWallet Server, string GameClientSecret)> StartAsync()
    {
        var options = WalletOptions.Embedded() with { Urls = "http://127.0.0.1:0", LogToConsole = false };
        var game = options.Clients.Single(client => client.ClientId == WalletOptions.GameClientId);
        return (await WalletHost.StartAsync(options), game.ClientSecret!);
    }
}
