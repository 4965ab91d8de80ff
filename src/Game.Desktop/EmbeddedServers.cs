using Backend.Hosting;
using WalletService.Hosting;

namespace Game.Desktop;

/// <summary>
/// The wallet service and the game backend started inside the program on loopback, the backend paying withdrawals
/// through the wallet with the game client's secret. Stopping stops the backend first, so no payment is left asking
/// a wallet that has gone.
/// </summary>
public sealed class EmbeddedServers : IAsyncDisposable
{
    private EmbeddedServers(RunningWallet wallet, RunningBackend backend)
    {
        Wallet = wallet;
        Backend = backend;
    }

    public RunningWallet Wallet { get; }

    public RunningBackend Backend { get; }

    public static async Task<EmbeddedServers> StartAsync()
    {
        var (wallet, gameClientSecret) = await EmbeddedWallet.StartAsync().ConfigureAwait(false);
        try
        {
            return new EmbeddedServers(wallet, await EmbeddedBackend.StartAsync(wallet.BaseAddress, gameClientSecret).ConfigureAwait(false));
        }
        catch
        {
            await wallet.StopAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.StopAsync().ConfigureAwait(false);
        await Wallet.StopAsync().ConfigureAwait(false);
    }
}
