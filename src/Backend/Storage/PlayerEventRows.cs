using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>Player events that a client asked to have recorded with a call.</summary>
internal static class PlayerEventRows
{
    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO player_events (player_id, name, created_at) VALUES (@playerId, @name, @now)",
            new { playerId, name, now }, transaction);
}
