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

/// <summary>A withdrawal whose sats have left the balance and whose payment is not settled yet.</summary>
internal sealed record PendingWithdrawal
{
    public long Id { get; init; }
    public long PlayerId { get; init; }
    public string WalletAccountId { get; init; } = "";
    public long Amount { get; init; }
    public long CashOutDay { get; init; }
}

/// <summary>The withdrawals not settled yet: how many, and when the oldest was made.</summary>
internal sealed record PendingSummary
{
    public long Count { get; init; }
    public long? OldestCreatedAt { get; init; }
}

/// <summary>
/// Wallet links and the withdrawals paid (or being paid) to them. A wallet account is linked to one player at a time;
/// its row in wallet_accounts is the lock that orders everything done to that account.
/// </summary>
internal static class WalletRows
{
    public static Task<WalletLink?> FindLinkAsync(DbConnection connection, DbTransaction? transaction, long playerId) =>
        connection.QuerySingleOrDefaultAsync<WalletLink>(
            "SELECT wallet_user_id, gamertag, email FROM wallet_links WHERE player_id = @playerId", new { playerId }, transaction);

    /// <summary>Creates the account's lock row when it is new, then holds it until the transaction ends.</summary>
    public static async Task LockAccountAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string walletAccountId, long now)
    {
        await connection.ExecuteAsync(
            "INSERT INTO wallet_accounts (id, created_at) VALUES (@walletAccountId, @now) ON CONFLICT (id) DO NOTHING",
            new { walletAccountId, now }, transaction).ConfigureAwait(false);
        await connection.ExecuteAsync("SELECT id FROM wallet_accounts WHERE id = @walletAccountId" + dialect.LockRow, new { walletAccountId }, transaction)
            .ConfigureAwait(false);
    }

    /// <summary>Links the account to the player, taking it from any other player it was linked to.</summary>
    public static async Task LinkAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, long playerId, WalletLink link, long now)
    {
        await LockAccountAsync(connection, transaction, dialect, link.WalletUserId, now).ConfigureAwait(false);
        await connection.ExecuteAsync(
            """
            DELETE FROM wallet_links WHERE wallet_user_id = @walletUserId AND player_id <> @playerId;
            INSERT INTO wallet_links (player_id, wallet_user_id, gamertag, email, linked_at)
            VALUES (@playerId, @walletUserId, @gamertag, @email, @now)
            ON CONFLICT (player_id) DO UPDATE SET wallet_user_id = excluded.wallet_user_id,
                gamertag = excluded.gamertag, email = excluded.email, linked_at = excluded.linked_at;
            """,
            new { playerId, walletUserId = link.WalletUserId, gamertag = link.Gamertag, email = link.Email, now }, transaction).ConfigureAwait(false);
    }

    /// <summary>The sats of the cash-out day sent or being sent to the account, whichever players asked for them.</summary>
    public static Task<long> WithdrawnTodayAsync(DbConnection connection, DbTransaction transaction, string walletAccountId, long cashOutDay) =>
        connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(amount), 0) FROM withdrawals
            WHERE wallet_account_id = @walletAccountId AND cash_out_day = @cashOutDay AND status <> @refunded
            """,
            new { walletAccountId, cashOutDay, refunded = nameof(WithdrawalStatus.Refunded) }, transaction);

    /// <summary>Whether a withdrawal of the player, or to the wallet account, is still pending.</summary>
    public static async Task<bool> HasPendingAsync(DbConnection connection, DbTransaction transaction, long playerId, string walletAccountId) =>
        await connection.ExecuteScalarAsync<long>(
            """
            SELECT COUNT(*) FROM withdrawals
            WHERE status = @pending AND (player_id = @playerId OR wallet_account_id = @walletAccountId)
            """,
            new { playerId, walletAccountId, pending = nameof(WithdrawalStatus.Pending) }, transaction).ConfigureAwait(false) > 0;

    /// <summary>Records a withdrawal being paid, to be asked after from <paramref name="askAt"/> on should its payment go unconfirmed.</summary>
    public static async Task<PendingWithdrawal> InsertPendingAsync(DbConnection connection, DbTransaction transaction,
        long playerId, string walletAccountId, long amount, long cashOutDay, long now, long askAt)
    {
        var id = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO withdrawals (player_id, wallet_account_id, amount, cash_out_day, status, created_at, ask_at)
            VALUES (@playerId, @walletAccountId, @amount, @cashOutDay, @status, @now, @askAt)
            RETURNING id
            """,
            new { playerId, walletAccountId, amount, cashOutDay, status = nameof(WithdrawalStatus.Pending), now, askAt }, transaction).ConfigureAwait(false);
        return new PendingWithdrawal { Id = id, PlayerId = playerId, WalletAccountId = walletAccountId, Amount = amount, CashOutDay = cashOutDay };
    }

    /// <summary>
    /// Moves a pending withdrawal to <paramref name="status"/>; false when it was no longer pending, so of two
    /// settlements of one withdrawal only the first changes anything.
    /// </summary>
    public static async Task<bool> SettleAsync(DbConnection connection, DbTransaction transaction, long withdrawalId, WithdrawalStatus status,
        string? reference, string? failureReason, long now) =>
        await connection.ExecuteAsync(
            """
            UPDATE withdrawals SET status = @status, payout_reference = @reference, failure_reason = @failureReason, settled_at = @now
            WHERE id = @withdrawalId AND status = @pending
            """,
            new { withdrawalId, status = status.ToString(), reference, failureReason, now, pending = nameof(WithdrawalStatus.Pending) }, transaction)
            .ConfigureAwait(false) == 1;

    public static async Task<WithdrawalStatus> StatusAsync(DbConnection connection, DbTransaction transaction, long withdrawalId) =>
        Enum.Parse<WithdrawalStatus>(await connection.ExecuteScalarAsync<string>(
            "SELECT status FROM withdrawals WHERE id = @withdrawalId", new { withdrawalId }, transaction).ConfigureAwait(false) ?? "");

    /// <summary>Pending withdrawals due to be asked after at <paramref name="now"/>, in id order after <paramref name="afterId"/>.</summary>
    public static async Task<IReadOnlyList<PendingWithdrawal>> DueAsync(DbConnection connection, long now, long afterId, int count) =>
        (await connection.QueryAsync<PendingWithdrawal>(
            """
            SELECT id, player_id, wallet_account_id, amount, cash_out_day FROM withdrawals
            WHERE status = @pending AND ask_at <= @now AND id > @afterId AND wallet_account_id IS NOT NULL
            ORDER BY id LIMIT @count
            """,
            new { pending = nameof(WithdrawalStatus.Pending), now, afterId, count }).ConfigureAwait(false)).AsList();

    /// <summary>How many withdrawals are pending, and when the oldest of them was made (null when none is).</summary>
    public static Task<PendingSummary> PendingSummaryAsync(DbConnection connection) =>
        connection.QuerySingleAsync<PendingSummary>(
            "SELECT COUNT(*) AS count, MIN(created_at) AS oldest_created_at FROM withdrawals WHERE status = @pending",
            new { pending = nameof(WithdrawalStatus.Pending) });

    /// <summary>Has a pending withdrawal asked after from <paramref name="askAt"/> on (sooner than its grace would).</summary>
    public static Task AskAtAsync(DbConnection connection, DbTransaction transaction, long withdrawalId, long askAt) =>
        connection.ExecuteAsync(
            "UPDATE withdrawals SET ask_at = @askAt WHERE id = @withdrawalId AND status = @pending",
            new { withdrawalId, askAt, pending = nameof(WithdrawalStatus.Pending) }, transaction);
}
