using Backend.Hosting;

namespace Game.Desktop;

/// <summary>
/// The game backend started inside the program on a free loopback port, on SQLite in the user's data
/// folder, so that a plain run earns and keeps sats with nothing else installed. Withdrawals are paid by the
/// wallet service at <paramref name="walletUrl"/>, with the game client's secret.
/// </summary>
public static class EmbeddedBackend
{
    public static Task<RunningBackend> StartAsync(Uri walletUrl, string walletClientSecret) =>
        BackendHost.StartAsync(new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            LogToConsole = false,
            WalletUrl = walletUrl,
            WalletClientSecret = walletClientSecret,
        });
}
