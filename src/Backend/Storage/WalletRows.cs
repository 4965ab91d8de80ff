using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>The player's account at the wallet service, recorded by the wallet login.</summary>
internal sealed record WalletLink
{
    public string WalletUserId { get; init; } = "";
    public string? Gamertag { get; init; }
    public string? Email { get; init; }
}

internal enum WithdrawalStatus
{
    Pending,
    Paid,
    Refunded,
}

/// <summary>Wallet links and the withdrawals paid (or being paid) to them.</summary>
internal static class WalletRows
{
    public static Task<WalletLink?> FindLinkAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.QuerySingleOrDefaultAsync<WalletLink>(
            "SELECT wallet_user_id, gamertag, email FROM wallet_links WHERE player_id = @playerId", new { playerId }, transaction);

    public static Task LinkAsync(DbConnection connection, DbTransaction transaction, long playerId, WalletLink link, long now) =>
        connection.ExecuteAsync(
            """
            INSERT INTO wallet_links (player_id, wallet_user_id, gamertag, email, linked_at)
            VALUES (@playerId, @walletUserId, @gamertag, @email, @now)
            ON CONFLICT (player_id) DO UPDATE SET wallet_user_id = excluded.wallet_user_id,
                gamertag = excluded.gamertag, email = excluded.email, linked_at = excluded.linked_at
            """,
            new { playerId, walletUserId = link.WalletUserId, gamertag = link.Gamertag, email = link.Email, now }, transaction);

    public static Task<long> InsertPendingAsync(DbConnection connection, DbTransaction transaction, long playerId, long amount, long cashOutDay, long now) =>
        connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO withdrawals (player_id, amount, cash_out_day, status, created_at)
            VALUES (@playerId, @amount, @cashOutDay, @status, @now)
            RETURNING id
            """,
            new { playerId, amount, cashOutDay, status = nameof(WithdrawalStatus.Pending), now }, transaction);

    public static Task SettleAsync(DbConnection connection, DbTransaction transaction, long withdrawalId, WithdrawalStatus status, string? reference, long now) =>
        connection.ExecuteAsync(
            "UPDATE withdrawals SET status = @status, payout_reference = @reference, settled_at = @now WHERE id = @withdrawalId",
            new { withdrawalId, status = status.ToString(), reference, now }, transaction);

    public static Task<long> CountPendingAsync(DbConnection connection) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM withdrawals WHERE status = @status", new { status = nameof(WithdrawalStatus.Pending) });
}
