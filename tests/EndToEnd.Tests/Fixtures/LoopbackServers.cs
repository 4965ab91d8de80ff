using Backend.Hosting;
using WalletService.Hosting;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// The real wallet service and the real game backend in this process on free loopback ports, on SQLite in a
/// temporary folder, the backend paying withdrawals through the wallet with the game client's secret: what ./play
/// starts beside the game.
/// </summary>
public sealed class LoopbackServers : IAsyncDisposable
{
    private const string GameClientSecret = "end-to-end-game-secret";

    private readonly string folder;

    private LoopbackServers(string folder, RunningWallet wallet, RunningBackend backend)
    {
        this.folder = folder;
        Wallet = wallet;
        Backend = backend;
    }

    public RunningWallet Wallet { get; }

    public RunningBackend Backend { get; }

    public static async Task<LoopbackServers> StartAsync()
    {
        var folder = TestFolders.New();
        var wallet = await WalletHost.StartAsync(new WalletOptions
        {
            DataFolder = Path.Combine(folder, "wallet"),
            Clients = [ClientRegistration.Game(GameClientSecret) with { OpeningFloat = WalletOptions.EmbeddedOpeningFloat }],
            LogToConsole = false,
        });
        var backend = await BackendHost.StartAsync(new BackendOptions
        {
            DatabasePath = Path.Combine(folder, "backend.db"),
            WalletUrl = wallet.BaseAddress,
            WalletClientSecret = GameClientSecret,
            LogToConsole = false,
        });
        return new LoopbackServers(folder, wallet, backend);
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.DisposeAsync();
        await Wallet.DisposeAsync();
        TestFolders.Remove(folder);
    }
}
