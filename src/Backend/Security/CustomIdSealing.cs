using Dapper;

namespace Backend.Security;

/// <summary>
/// Replaces the custom ids that an older store kept in the clear with their keyed hash, at start-up, so every player
/// keeps their account and logs in as before. Each row is sealed once (a conditional update), so servers starting
/// together on one store do not hash a hash.
/// </summary>
internal static class CustomIdSealing
{
    private const int PageSize = 500;

    /// <summary>Seals every clear custom id; returns how many there were.</summary>
    public static async Task<int> SealAsync(Database database, CustomIdKey key)
    {
        var sealedRows = 0;
        while (true)
        {
            var count = await database.WriteAsync(async (connection, transaction) =>
            {
                var rows = (await connection.QueryAsync<(long Id, string CustomId)>(
                    "SELECT id, custom_id_hash FROM players WHERE custom_id_keyed = 0 ORDER BY id LIMIT @PageSize", new { PageSize }, transaction)
                    .ConfigureAwait(false)).AsList();
                foreach (var (id, customId) in rows)
                    await connection.ExecuteAsync(
                        "UPDATE players SET custom_id_hash = @hash, custom_id_keyed = 1 WHERE id = @id AND custom_id_keyed = 0",
                        new { id, hash = key.Hash(customId) }, transaction).ConfigureAwait(false);
                return rows.Count;
            }).ConfigureAwait(false);
            sealedRows += count;
            if (count < PageSize)
                return sealedRows;
        }
    }
}
