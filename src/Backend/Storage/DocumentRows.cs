using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>JSON documents stored by name as the game sent them; writing a name again replaces its document.</summary>
internal static class DocumentRows
{
    public static Task PutAsync(DbConnection connection, DbTransaction transaction, string name, long playerId, string body, long now) =>
        connection.ExecuteAsync(
            """
            INSERT INTO documents (name, player_id, body, updated_at) VALUES (@name, @playerId, @body, @now)
            ON CONFLICT (name) DO UPDATE SET player_id = excluded.player_id, body = excluded.body, updated_at = excluded.updated_at
            """,
            new { name, playerId, body, now }, transaction);

    public static Task<string?> GetAsync(DbConnection connection, string name) =>
        connection.QuerySingleOrDefaultAsync<string>("SELECT body FROM documents WHERE name = @name", new { name });
}
