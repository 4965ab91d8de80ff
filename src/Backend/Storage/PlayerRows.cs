using System.Data.Common;
using Dapper;

namespace Backend.Storage;

internal sealed record PlayerKey
{
    public long Id { get; init; }
    public string PublicId { get; init; } = "";
}

internal sealed record AccountRow
{
    public string PublicId { get; init; } = "";
    public string? DisplayName { get; init; }
    public long CreatedAt { get; init; }
}

/// <summary>Player accounts: the keyed hash of the identifier a login names, the public id, the display name.</summary>
internal static class PlayerRows
{
    public static Task<PlayerKey?> FindByCustomIdAsync(DbConnection connection, DbTransaction transaction, string customIdHash) =>
        connection.QuerySingleOrDefaultAsync<PlayerKey>(
            "SELECT id, public_id FROM players WHERE custom_id_hash = @customIdHash", new { customIdHash }, transaction);

    /// <summary>Creates the account unless a concurrent login created it first (then null).</summary>
    public static Task<PlayerKey?> InsertAsync(DbConnection connection, DbTransaction transaction,
        string publicId, string customIdHash, long now, long cashOutDay, double creditAllowance) =>
        connection.QuerySingleOrDefaultAsync<PlayerKey>(
            """
            INSERT INTO players (public_id, custom_id_hash, custom_id_keyed, created_at, sr_day, credit_allowance, credit_checked_at)
            VALUES (@publicId, @customIdHash, 1, @now, @cashOutDay, @creditAllowance, @now)
            ON CONFLICT (custom_id_hash) DO NOTHING
            RETURNING id, public_id
            """,
            new { publicId, customIdHash, now, cashOutDay, creditAllowance }, transaction);

    /// <summary>Holds the player's row until the transaction ends: what is done for one player at a time waits here.</summary>
    public static Task LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, long playerId) =>
        connection.ExecuteAsync("SELECT id FROM players WHERE id = @playerId" + dialect.LockRow, new { playerId }, transaction);

    public static Task<AccountRow> GetAccountAsync(DbConnection connection, long playerId) =>
        connection.QuerySingleAsync<AccountRow>(
            "SELECT public_id, display_name, created_at FROM players WHERE id = @playerId", new { playerId });

    /// <summary>The sats ever credited to the player: what their "PlayerScore" stands for.</summary>
    public static Task<long> LifetimeCreditedAsync(DbConnection connection, long playerId) =>
        connection.ExecuteScalarAsync<long>("SELECT lifetime_credited FROM players WHERE id = @playerId", new { playerId });

    /// <summary>Throws the engine's unique-violation error when another player holds the same name key.</summary>
    public static Task SetDisplayNameAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, string key) =>
        connection.ExecuteAsync(
            "UPDATE players SET display_name = @name, display_key = @key WHERE id = @playerId",
            new { playerId, name, key }, transaction);
}
