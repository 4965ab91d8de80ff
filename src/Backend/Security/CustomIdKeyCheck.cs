using Dapper;

namespace Backend.Security;

/// <summary>
/// The store keeps the fingerprint of the key its custom ids are sealed under, written by the first server that
/// starts on it. A server whose key has another fingerprint would find no existing player and make each a new account,
/// so it is refused before it seals, reads or writes anything under its key.
/// </summary>
internal static class CustomIdKeyCheck
{
    /// <summary>Records the key's fingerprint on a store that has none yet, or throws <see cref="WrongCustomIdKeyException"/> when it holds another.</summary>
    public static async Task RequireAsync(Database database, CustomIdKey key)
    {
        var fingerprint = key.Fingerprint();
        var stored = await database.WriteAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync("UPDATE store_identity SET custom_id_key_check = @fingerprint WHERE custom_id_key_check IS NULL",
                new { fingerprint }, transaction).ConfigureAwait(false);
            return await connection.QuerySingleAsync<string>("SELECT custom_id_key_check FROM store_identity", transaction: transaction).ConfigureAwait(false);
        }).ConfigureAwait(false);
        if (stored != fingerprint)
            throw new WrongCustomIdKeyException();
    }
}

/// <summary>The server's custom-id key is not the one the store's custom ids are sealed under.</summary>
public sealed class WrongCustomIdKeyException() : Exception(
    "The store's custom ids are sealed under another key than this server's CustomIdSecret (or custom-id.key file beside a SQLite store); "
    + "with this key every returning player would get a new account.");
