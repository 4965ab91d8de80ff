using Backend.Hosting;

namespace Game.Desktop;

/// <summary>
/// The game backend started inside the program on a free loopback port, on SQLite in the user's data
/// folder, so that a plain run earns and keeps sats with nothing else installed. Withdrawals are paid by the
/// wallet service it is given, with the game client's secret; without one they are refused.
/// </summary>
public static class EmbeddedBackend
{
    public static Task<RunningBackend> StartAsync(Uri? walletUrl = null, string? walletClientSecret = null) =>
        BackendHost.StartAsync(new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            LogToConsole = false,
            WalletUrl = walletUrl,
            WalletClientSecret = walletClientSecret,
        });
}
