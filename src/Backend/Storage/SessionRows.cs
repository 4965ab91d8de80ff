using System.Data.Common;
using Dapper;

namespace Backend.Storage;

internal sealed record LiveSession
{
    /// <summary>
    /// The player's id, taken from the joined players row; sessions have no numeric id.
    /// </summary>
    public long Id { get; init; }
    public string PublicId { get; init; } = "";
    /// <summary>
    /// Unix milliseconds, exclusive: with 1000 the session is live at 999, and at 1000 it is dead
    /// and open to DeleteExpiredAsync.
    /// </summary>
    public long ExpiresAt { get; init; }

    public PlayerKey Player => new() { Id = Id, PublicId = PublicId };
}

/// <summary>Session tickets, kept only as hashes.</summary>
internal static class SessionRows
{
    /// <summary>
    /// A hash already stored violates the primary key and throws.
    /// </summary>
    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, string ticketHash, long playerId, long now, long expiresAt) =>
        connection.ExecuteAsync(
            "INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@ticketHash, @playerId, @now, @expiresAt)",
            new { ticketHash, playerId, now, expiresAt }, transaction);

    /// <summary>A live ticket: known, not revoked, not expired.</summary>
    public static Task<LiveSession?> FindLiveAsync(DbConnection connection, string ticketHash, long now) =>
        connection.QuerySingleOrDefaultAsync<LiveSession>(
            """
            SELECT p.id, p.public_id, s.expires_at FROM sessions s JOIN players p ON p.id = s.player_id
            WHERE s.ticket_hash = @ticketHash AND s.revoked_at IS NULL AND s.expires_at > @now
            """,
            new { ticketHash, now });

    /// <summary>Revokes the ticket; with a <paramref name="channel"/> (PostgreSQL), the servers listening there hear of it once the transaction commits.</summary>
    public static async Task RevokeAsync(DbConnection connection, DbTransaction transaction, string ticketHash, long now, string? channel)
    {
        await connection.ExecuteAsync(
            "UPDATE sessions SET revoked_at = @now WHERE ticket_hash = @ticketHash AND revoked_at IS NULL",
            new { ticketHash, now }, transaction).ConfigureAwait(false);
        if (channel is not null)
            await connection.ExecuteAsync("SELECT pg_notify(@channel, @ticketHash)", new { channel, ticketHash }, transaction).ConfigureAwait(false);
    }

    /// <summary>Deletes up to <paramref name="count"/> sessions expired by <paramref name="now"/> (revoked or not); returns how many.</summary>
    public static Task<int> DeleteExpiredAsync(DbConnection connection, DbTransaction transaction, long now, int count) =>
        connection.ExecuteAsync(
            "DELETE FROM sessions WHERE ticket_hash IN (SELECT ticket_hash FROM sessions WHERE expires_at <= @now LIMIT @count)",
            new { now, count }, transaction);
}
