using System.Data.Common;
using Dapper;

namespace Backend.Storage;

internal sealed record LeaderboardRow
{
    public string PublicId { get; init; } = "";
    public string? DisplayName { get; init; }
    public long Value { get; init; }
}

internal sealed record StatisticRow
{
    public long Value { get; init; }
    public long ReachedAt { get; init; }
}

/// <summary>
/// Player statistics. A statistic keeps the highest value ever posted; ranks order by value, then by who reached
/// it first, then by account age.
/// </summary>
internal static class StatisticRows
{
    /// <summary>Ends an INSERT INTO statistics: a row that exists keeps the higher of its value and the inserted one.</summary>
    public const string KeepHighestSql = """
        ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
        WHERE excluded.value > statistics.value
        """;

    /// <summary>Raises the statistic of the player to <paramref name="value"/> (reached at <paramref name="now"/>) unless it already holds more.</summary>
    public static Task RaiseAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long value, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO statistics (player_id, name, value, reached_at) VALUES (@playerId, @name, @value, @now) " + KeepHighestSql,
            new { playerId, name, value, now }, transaction);

    public static Task<StatisticRow?> FindAsync(DbConnection connection, DbTransaction? transaction, long playerId, string name) =>
        connection.QuerySingleOrDefaultAsync<StatisticRow>(
            "SELECT value, reached_at FROM statistics WHERE player_id = @playerId AND name = @name", new { playerId, name }, transaction);

    public static async Task<IReadOnlyList<LeaderboardRow>> PageAsync(DbConnection connection, string name, int start, int count) =>
        (await connection.QueryAsync<LeaderboardRow>(
            """
            SELECT p.public_id, p.display_name, s.value FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = @name
            ORDER BY s.value DESC, s.reached_at, s.player_id
            LIMIT @count OFFSET @start
            """,
            new { name, start, count }).ConfigureAwait(false)).AsList();

    /// <summary>The 0-based rank of the player's entry: how many entries stand ahead of it.</summary>
    public static Task<long> RankAsync(DbConnection connection, long playerId, string name, StatisticRow entry) =>
        connection.ExecuteScalarAsync<long>(
            """
            SELECT COUNT(*) FROM statistics
            WHERE name = @name AND (value > @value OR (value = @value AND (reached_at < @reachedAt OR (reached_at = @reachedAt AND player_id < @playerId))))
            """,
            new { name, value = entry.Value, reachedAt = entry.ReachedAt, playerId });
}
