using Backend.Hosting;
using Backend.Storage;

namespace TestSupport;

/// <summary>Rows a test writes straight into a running backend's store, to set a player up without going through a flow it is not about.</summary>
public static class StoreSeeding
{
    /// <summary>Links a wallet-service account to the player (by default one of their own) at <paramref name="clock"/>'s time, as the wallet login does.</summary>
    public static Task LinkWalletAsync(this RunningBackend server, string customId, TimeProvider clock, string? walletAccountId = null, string? gamertag = null) =>
        server.Database.WriteAsync(async (connection, transaction) =>
        {
            var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, server.CustomIdHash(customId));
            await WalletRows.LinkAsync(connection, transaction, server.Database.Dialect, player!.Id,
                new WalletLink { WalletUserId = walletAccountId ?? "wallet-" + customId, Gamertag = gamertag }, clock.GetUtcNow().ToUnixTimeMilliseconds());
        });
}
