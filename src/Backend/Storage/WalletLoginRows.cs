using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>
/// The wallet logins players have started, kept as hashes of their OAuth state and PKCE challenge. A challenge is
/// started once: its row keeps it taken, redeemed or expired, until the purge deletes it long after any code made for
/// it has expired at the wallet service.
/// </summary>
internal static class WalletLoginRows
{
    /// <summary>Records a start; false when the challenge was started before, by this player or another.</summary>
    public static async Task<bool> InsertAsync(DbConnection connection, DbTransaction transaction,
        long playerId, string stateHash, string challengeHash, long now, long expiresAt) =>
        await connection.ExecuteAsync(
            """
            INSERT INTO wallet_login_starts (player_id, state_hash, challenge_hash, created_at, expires_at)
            VALUES (@playerId, @stateHash, @challengeHash, @now, @expiresAt)
            ON CONFLICT (challenge_hash) DO NOTHING
            """,
            new { playerId, stateHash, challengeHash, now, expiresAt }, transaction).ConfigureAwait(false) == 1;

    /// <summary>How many of the player's starts are neither redeemed nor expired.</summary>
    public static Task<long> CountOpenAsync(DbConnection connection, DbTransaction transaction, long playerId, long now) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM wallet_login_starts WHERE player_id = @playerId AND redeemed_at IS NULL AND expires_at > @now",
            new { playerId, now }, transaction);

    /// <summary>The id of the player's open start with this state and challenge; null when there is none.</summary>
    public static Task<long?> FindOpenAsync(DbConnection connection, long playerId, string stateHash, string challengeHash, long now) =>
        connection.ExecuteScalarAsync<long?>(
            """
            SELECT id FROM wallet_login_starts
            WHERE player_id = @playerId AND state_hash = @stateHash AND challenge_hash = @challengeHash
                AND redeemed_at IS NULL AND expires_at > @now
            """,
            new { playerId, stateHash, challengeHash, now });

    /// <summary>Marks the start redeemed; false when it was redeemed already, so of two redemptions only the first links.</summary>
    public static async Task<bool> RedeemAsync(DbConnection connection, DbTransaction transaction, long id, long now) =>
        await connection.ExecuteAsync(
            "UPDATE wallet_login_starts SET redeemed_at = @now WHERE id = @id AND redeemed_at IS NULL",
            new { id, now }, transaction).ConfigureAwait(false) == 1;

    /// <summary>Deletes up to <paramref name="count"/> starts made before <paramref name="before"/>; returns how many.</summary>
    public static Task<int> DeleteOlderAsync(DbConnection connection, DbTransaction transaction, long before, int count) =>
        connection.ExecuteAsync(
            "DELETE FROM wallet_login_starts WHERE id IN (SELECT id FROM wallet_login_starts WHERE created_at < @before ORDER BY id LIMIT @count)",
            new { before, count }, transaction);
}
