using System.Security.Cryptography;
using Dapper;

namespace Backend.Storage;

/// <summary>
/// A random id made once per store. Payment keys carry it, so two backends with stores of their own that share one
/// wallet service never send the same key for different withdrawals.
/// </summary>
internal static class StoreIdentity
{
    /// <summary>The store's id, made on first use; servers starting together on one store agree on the first one written.</summary>
    public static Task<string> GetAsync(Database database) => database.WriteAsync(async (connection, transaction) =>
    {
        await connection.ExecuteAsync(
            "INSERT INTO store_identity (singleton, store_id) VALUES (1, @storeId) ON CONFLICT (singleton) DO NOTHING",
            new { storeId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)) }, transaction).ConfigureAwait(false);
        return await connection.QuerySingleAsync<string>("SELECT store_id FROM store_identity", transaction: transaction).ConfigureAwait(false);
    });
}
