using System.Data.Common;
using Dapper;

namespace Backend.Storage;

internal sealed record LeaderboardRow
{
    public string PublicId { get; init; } = "";
    public string? DisplayName { get; init; }
    public long Value { get; init; }
}

/// <summary>
/// Player statistics. A statistic keeps the highest value ever posted; ranks order by value, then by who reached
/// it first, then by account age. Every write moves the entry in the <see cref="LeaderboardIndex"/> too, and boards are
/// read through it: a page seeks its first entry's key, a rank adds up counts.
/// </summary>
internal static class StatisticRows
{
    /// <summary>Ends an INSERT INTO statistics: a row that exists keeps the higher of its value and the inserted one.</summary>
    public const string KeepHighestSql = """
        ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
        WHERE excluded.value > statistics.value
        """;

    /// <summary>
    /// Raises the statistic of the player to <paramref name="value"/> (reached at <paramref name="now"/>) unless it
    /// already holds more. The caller holds the player's row locked, so the raises of one player come one after another
    /// and each moves the board's counts from where the one before left the entry.
    /// </summary>
    public static async Task RaiseAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long value, long now)
    {
        var before = await FindAsync(connection, transaction, playerId, name).ConfigureAwait(false);
        if (before is { } held && held.Value >= value)
            return;
        await connection.ExecuteAsync(
            "INSERT INTO statistics (player_id, name, value, reached_at) VALUES (@playerId, @name, @value, @now) " + KeepHighestSql,
            new { playerId, name, value, now }, transaction).ConfigureAwait(false);
        await LeaderboardIndex.MoveAsync(connection, transaction, name, [(before, new BoardKey(value, now, playerId))]).ConfigureAwait(false);
    }

    /// <summary>The player's entry under <paramref name="name"/>, or null while they have none.</summary>
    public static async Task<BoardKey?> FindAsync(DbConnection connection, DbTransaction? transaction, long playerId, string name) =>
        (await connection.QueryAsync<BoardKey>(
            $"SELECT {LeaderboardIndex.KeyColumns} FROM statistics WHERE player_id = @playerId AND name = @name", new { playerId, name }, transaction)
            .ConfigureAwait(false)).Select(k => (BoardKey?)k).FirstOrDefault();

    /// <summary>
    /// <paramref name="count"/> entries in board order from 0-based <paramref name="start"/>: the first entry's key is
    /// found through the index, and the page is read from that key on (the rest of its value, then the values below).
    /// </summary>
    public static async Task<IReadOnlyList<LeaderboardRow>> PageAsync(DbConnection connection, DbTransaction? transaction, string name, int start, int count)
    {
        if (await LeaderboardIndex.EntryAtAsync(connection, transaction, name, start).ConfigureAwait(false) is not { } first)
            return [];
        return (await connection.QueryAsync<LeaderboardRow>(
            """
            SELECT p.public_id, p.display_name, page.value FROM (
                SELECT * FROM (
                    SELECT player_id, value, reached_at FROM statistics
                    WHERE name = @name AND value = @value AND reached_at >= @reachedAt AND (reached_at > @reachedAt OR player_id >= @playerId)
                    ORDER BY reached_at, player_id LIMIT @count) AS same_value
                UNION ALL
                SELECT * FROM (
                    SELECT player_id, value, reached_at FROM statistics
                    WHERE name = @name AND value < @value
                    ORDER BY value DESC, reached_at, player_id LIMIT @count) AS below
            ) AS page JOIN players p ON p.id = page.player_id
            ORDER BY page.value DESC, page.reached_at, page.player_id
            LIMIT @count
            """,
            new { name, value = first.Value, reachedAt = first.ReachedAt, playerId = first.PlayerId, count }, transaction).ConfigureAwait(false)).AsList();
    }

    /// <summary>The 0-based rank of the player's entry: how many entries stand ahead of it.</summary>
    public static Task<long> RankAsync(DbConnection connection, DbTransaction? transaction, string name, BoardKey entry) =>
        LeaderboardIndex.RankAsync(connection, transaction, name, entry);
}
