using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>An attempt ticket: handed to one player, it binds the replay of one attempt to them and to its seed.</summary>
internal sealed record AttemptTicket
{
    public string Id { get; init; } = "";
    public long PlayerId { get; init; }
    public int Seed { get; init; }
    public long IssuedAt { get; init; }

    /// <summary>The identity of the replay that used the ticket, or null while it is unused.</summary>
    public string? UsedBy { get; init; }
}

/// <summary>Attempt tickets: handed out by "getAttempts", used by the replay of a won level.</summary>
internal static class AttemptRows
{
    private const string Columns = "id, player_id, seed, issued_at, used_by";

    /// <summary>The player's unused tickets, oldest first.</summary>
    public static async Task<IReadOnlyList<AttemptTicket>> UnusedAsync(DbConnection connection, DbTransaction transaction, long playerId) =>
        (await connection.QueryAsync<AttemptTicket>(
            $"SELECT {Columns} FROM attempt_tickets WHERE player_id = @playerId AND used_by IS NULL ORDER BY number",
            new { playerId }, transaction).ConfigureAwait(false)).AsList();

    public static Task InsertAsync(DbConnection connection, DbTransaction transaction, long playerId, string id, int seed, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO attempt_tickets (id, player_id, seed, issued_at) VALUES (@id, @playerId, @seed, @now)",
            new { id, playerId, seed, now }, transaction);

    /// <summary>The ticket, held until the transaction ends; null when no ticket has this id.</summary>
    public static Task<AttemptTicket?> LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, string id) =>
        connection.QuerySingleOrDefaultAsync<AttemptTicket>($"SELECT {Columns} FROM attempt_tickets WHERE id = @id" + dialect.LockRow, new { id }, transaction);

    /// <summary>Marks the unused ticket used by the replay <paramref name="identity"/>.</summary>
    public static Task UseAsync(DbConnection connection, DbTransaction transaction, string id, string identity) =>
        connection.ExecuteAsync("UPDATE attempt_tickets SET used_by = @identity WHERE id = @id AND used_by IS NULL", new { id, identity }, transaction);
}
