using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>A spin as the server drew it: the piece and its prize are kept with it, so a later change of the table changes no spin.</summary>
internal sealed record WheelSpinRow
{
    public long Id { get; init; }
    public int PieceIndex { get; init; }
    public string Category { get; init; } = "";
    public long Amount { get; init; }
}

/// <summary>The lucky wheel's spins. A spin is claimed at most once: the claim is a conditional update that only one caller can win.</summary>
internal static class WheelRows
{
    public static Task<long> CountOnDayAsync(DbConnection connection, DbTransaction transaction, long playerId, long cashOutDay) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM wheel_spins WHERE player_id = @playerId AND cash_out_day = @cashOutDay", new { playerId, cashOutDay }, transaction);

    /// <summary>The piece of the player's last spin; null before the first.</summary>
    public static Task<int?> LastPieceAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        connection.ExecuteScalarAsync<int?>(
            "SELECT piece_index FROM wheel_spins WHERE player_id = @playerId ORDER BY id DESC LIMIT 1", new { playerId }, transaction);

    public static Task<long> InsertAsync(DbConnection connection, DbTransaction transaction, long playerId, long cashOutDay, int pieceIndex,
        string category, long amount, long now) =>
        connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO wheel_spins (player_id, cash_out_day, piece_index, category, amount, created_at)
            VALUES (@playerId, @cashOutDay, @pieceIndex, @category, @amount, @now)
            RETURNING id
            """,
            new { playerId, cashOutDay, pieceIndex, category, amount, now }, transaction);

    /// <summary>Marks the player's unclaimed spin as claimed and returns it; null when it is not theirs, unknown or claimed already.</summary>
    public static Task<WheelSpinRow?> ClaimAsync(DbConnection connection, DbTransaction transaction, long playerId, long spinId, long now) =>
        connection.QuerySingleOrDefaultAsync<WheelSpinRow>(
            """
            UPDATE wheel_spins SET claimed_at = @now
            WHERE id = @spinId AND player_id = @playerId AND claimed_at IS NULL
            RETURNING id, piece_index, category, amount
            """,
            new { playerId, spinId, now }, transaction);
}
