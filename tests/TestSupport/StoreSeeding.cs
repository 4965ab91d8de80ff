using System.Data.Common;
using Backend.Economy;
using Backend.Hosting;
using Backend.Storage;

namespace TestSupport;

/// <summary>
/// Rows a test writes straight into a running backend's store, to set a player up without going through a flow it is
/// not about. Each write is stamped with <c>clock</c>'s time and is one transaction; the player must have logged in.
/// </summary>
public static class StoreSeeding
{
    private const string GrantReason = "test grant";

    /// <summary>Links a wallet-service account to the player (by default one of their own), as the wallet login does.</summary>
    public static Task LinkWalletAsync(this RunningBackend server, string customId, TimeProvider clock, string? walletAccountId = null, string? gamertag = null) =>
        server.WritePlayerAsync(customId, (connection, transaction, playerId) => WalletRows.LinkAsync(connection, transaction, server.Database.Dialect, playerId,
            new WalletLink { WalletUserId = walletAccountId ?? "wallet-" + customId, Gamertag = gamertag }, Now(clock)));

    /// <summary>Moves the player's balances to the given values through ledger rows, as a support grant would: nothing earned, no score.</summary>
    public static Task SetBalancesAsync(this RunningBackend server, string customId, TimeProvider clock, long pt, long sr) =>
        server.WritePlayerAsync(customId, async (connection, transaction, playerId) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, server.Database.Dialect, playerId);
            await CurrencyRows.ChangeAsync(connection, transaction, playerId, Currency.PT, pt - money.Pt, GrantReason, Now(clock));
            await CurrencyRows.ChangeAsync(connection, transaction, playerId, Currency.SR, sr - money.Sr, GrantReason, Now(clock));
        });

    /// <summary>Adds a positive number of earned sats as a wheel prize does: the balance with its ledger row, the lifetime sats and the score they give.</summary>
    public static Task GrantAsync(this RunningBackend server, string customId, TimeProvider clock, long sats) =>
        server.WritePlayerAsync(customId, async (connection, transaction, playerId) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, server.Database.Dialect, playerId);
            await Credits.EarnAsync(connection, transaction, playerId, money, sats, GrantReason, Now(clock));
        });

    private static Task WritePlayerAsync(this RunningBackend server, string customId, Func<DbConnection, DbTransaction, long, Task> write) =>
        server.Database.WriteAsync(async (connection, transaction) =>
        {
            var player = await PlayerRows.FindByCustomIdAsync(connection, transaction, server.CustomIdHash(customId))
                ?? throw new InvalidOperationException($"No player has logged in as {customId} to seed.");
            await write(connection, transaction, player.Id);
        });

    private static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
