using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;
using Backend.Functions;

namespace Backend.Verification;

/// <summary>
/// "getAttempts": tops the player's unused attempt tickets up to <see cref="MaxUnused"/> and answers them, oldest first,
/// as JSON text [{"id": "...", "seed": n}, ...]. A ticket's id (16 random bytes, 22 characters of URL-safe base64) and
/// seed come from the system's cryptographic random source, so no one can make up a ticket or foresee a level's choices.
/// Tickets do not expire.
/// </summary>
internal static class AttemptTickets
{
    public const int MaxUnused = 8;

    public static async Task<ResponseData> GetAttemptsAsync(BackendContext backend, PlayerKey player)
    {
        // The first win needs the build the verifier announces; asking for attempts is the moment to start it.
        _ = backend.Verification.BuildAsync().ContinueWith(_ => { }, TaskScheduler.Default);
        var now = backend.Now;
        var database = backend.Database;
        var tickets = await database.WriteAsync(async (connection, transaction) =>
        {
            // One top-up at a time per player: two at once would each add the missing tickets.
            await PlayerRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var unused = await AttemptRows.UnusedAsync(connection, transaction, player.Id).ConfigureAwait(false);
            if (unused.Count >= MaxUnused)
                return unused;
            for (var i = unused.Count; i < MaxUnused; i++)
                await AttemptRows.InsertAsync(connection, transaction, player.Id, NewId(), BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4)), now)
                    .ConfigureAwait(false);
            return await AttemptRows.UnusedAsync(connection, transaction, player.Id).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return new ResponseData("getAttempts", true, JsonSerializer.Serialize(tickets.Select(t => new TicketReply(t.Id, t.Seed)), TicketJson));
    }

    private static string NewId() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));

    private static readonly JsonSerializerOptions TicketJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed record TicketReply(string Id, int Seed);
}
