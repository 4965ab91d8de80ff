using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>Player events that a client asked to have recorded with a call, at most a set number per player.</summary>
internal static class PlayerEventRows
{
    /// <summary>Records the event and drops the player's oldest beyond the newest <paramref name="keep"/>.</summary>
    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long now, int keep) =>
        connection.ExecuteAsync(
            """
            INSERT INTO player_events (player_id, name, created_at) VALUES (@playerId, @name, @now);
            DELETE FROM player_events WHERE player_id = @playerId
                AND id <= (SELECT id FROM player_events WHERE player_id = @playerId ORDER BY id DESC LIMIT 1 OFFSET @keep);
            """,
            new { playerId, name, now, keep }, transaction);

    /// <summary>Deletes up to <paramref name="count"/> events made before <paramref name="before"/>; returns how many.</summary>
    public static Task<int> DeleteOlderAsync(DbConnection connection, DbTransaction transaction, long before, int count) =>
        connection.ExecuteAsync(
            "DELETE FROM player_events WHERE id IN (SELECT id FROM player_events WHERE created_at < @before ORDER BY id LIMIT @count)",
            new { before, count }, transaction);
}
