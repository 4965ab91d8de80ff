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
    /// <summary>Raises the statistic @name of @playerId to @value (reached at @now) unless it already holds more.</summary>
    public const string RaiseSql = """
        INSERT INTO statistics (player_id, name, value, reached_at) VALUES (@playerId, @name, @value, @now)
        ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at
        WHERE excluded.value > statistics.value
        """;

    public static Task RaiseAsync(DbConnection connection, DbTransaction transaction, long playerId, string name, long value, long now) =>
        connection.ExecuteAsync(RaiseSql, new { playerId, name, value, now }, transaction);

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
