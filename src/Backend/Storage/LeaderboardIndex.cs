using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>A board entry's place in the order: higher value first, then who reached it first, then the older account.</summary>
internal readonly record struct BoardKey(long Value, long ReachedAt, long PlayerId);

/// <summary>
/// Counts of a board's entries that a rank, and the start of a page, are read from instead of counting the board: per
/// block of 256 values, per value, and per value and UTC day of reaching it. A rank adds up the blocks above the
/// entry's, the values above it in its block, the days before its day at its value, and counts only the entries of
/// its own value and day that stand ahead of it; a page's first entry is found down the same three levels. Each level
/// is bounded (values / 256 blocks, 256 values a block, one row per day a value was reached), so neither grows with the
/// number of players; only the last count does, with the players who reached one value on one day.
/// Rules: every write of a statistic moves its entry here in the same transaction (<see cref="MoveAsync"/>), and an
/// upsert of counts takes its rows in key order, so writers touching the same counts wait in one order, never in a circle.
/// </summary>
internal static class LeaderboardIndex
{
    private const int BlockShift = 8;
    private const long DayMs = 86_400_000;

    /// <summary>A board key's columns, named as its record's constructor names them.</summary>
    public const string KeyColumns = "value AS Value, reached_at AS ReachedAt, player_id AS PlayerId";

    /// <summary>Builds the counts of every statistic from the entries as they stand.</summary>
    public const string BuildSql = """
        INSERT INTO leaderboard_index (name, level, value, day, entries)
        SELECT name, 0, value / 256, 0, COUNT(*) FROM statistics GROUP BY name, value / 256
        UNION ALL SELECT name, 1, value, 0, COUNT(*) FROM statistics GROUP BY name, value
        UNION ALL SELECT name, 2, value, reached_at / 86400000, COUNT(*) FROM statistics GROUP BY name, value, reached_at / 86400000;
        """;

    /// <summary>The entries of the players under <paramref name="name"/> as they stand, by player.</summary>
    public static async Task<Dictionary<long, BoardKey>> EntriesAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect,
        string name, IReadOnlyCollection<long> playerIds)
    {
        var sql = dialect.TakesArrays
            ? $"SELECT {KeyColumns} FROM statistics WHERE name = @name AND player_id = ANY(@ids)"
            : $"SELECT {KeyColumns} FROM statistics WHERE name = @name AND player_id IN (SELECT value FROM json_each(@ids))";
        object ids = dialect.TakesArrays ? playerIds.ToArray() : System.Text.Json.JsonSerializer.Serialize(playerIds);
        var rows = await connection.QueryAsync<BoardKey>(sql, new { name, ids }, transaction).ConfigureAwait(false);
        return rows.ToDictionary(r => r.PlayerId);
    }

    /// <summary>
    /// Moves entries of <paramref name="name"/> from where they stood (null: a new entry) to where they stand now; an
    /// entry that did not move is skipped.
    /// </summary>
    public static Task MoveAsync(DbConnection connection, DbTransaction transaction, string name, IEnumerable<(BoardKey? From, BoardKey To)> moves)
    {
        var deltas = new SortedDictionary<(int Level, long Value, long Day), long>();
        void Add(BoardKey key, long delta)
        {
            foreach (var count in CountsOf(key))
                deltas[count] = deltas.GetValueOrDefault(count) + delta;
        }
        foreach (var (from, to) in moves)
        {
            if (from == to)
                continue;
            if (from is { } old)
                Add(old, -1);
            Add(to, +1);
        }
        var rows = deltas.Where(d => d.Value != 0).ToList();
        if (rows.Count == 0)
            return Task.CompletedTask;
        var parameters = new DynamicParameters(new { name });
        var values = string.Join(", ", rows.Select((row, i) =>
        {
            parameters.Add("l" + i, row.Key.Level);
            parameters.Add("v" + i, row.Key.Value);
            parameters.Add("d" + i, row.Key.Day);
            parameters.Add("e" + i, row.Value);
            return $"(@name, @l{i}, @v{i}, @d{i}, @e{i})";
        }));
        return connection.ExecuteAsync(
            $"""
            INSERT INTO leaderboard_index (name, level, value, day, entries) VALUES {values}
            ON CONFLICT (name, level, value, day) DO UPDATE SET entries = leaderboard_index.entries + excluded.entries
            """, parameters, transaction);
    }

    /// <summary>The 0-based rank of <paramref name="entry"/>: how many entries of the board stand ahead of it.</summary>
    public static Task<long> RankAsync(DbConnection connection, DbTransaction? transaction, string name, BoardKey entry)
    {
        var block = entry.Value >> BlockShift;
        var day = entry.ReachedAt / DayMs;
        return connection.ExecuteScalarAsync<long>(
            """
            SELECT CAST(
                (SELECT COALESCE(SUM(entries), 0) FROM leaderboard_index WHERE name = @name AND level = 0 AND value > @block)
              + (SELECT COALESCE(SUM(entries), 0) FROM leaderboard_index WHERE name = @name AND level = 1 AND value > @value AND value < @blockEnd)
              + (SELECT COALESCE(SUM(entries), 0) FROM leaderboard_index WHERE name = @name AND level = 2 AND value = @value AND day < @day)
              + (SELECT COUNT(*) FROM statistics WHERE name = @name AND value = @value AND reached_at >= @dayStart
                    AND (reached_at < @reachedAt OR (reached_at = @reachedAt AND player_id < @playerId)))
            AS BIGINT)
            """,
            new
            {
                name, block, value = entry.Value, blockEnd = (block + 1) << BlockShift, day, dayStart = day * DayMs,
                reachedAt = entry.ReachedAt, playerId = entry.PlayerId,
            }, transaction);
    }

    /// <summary>
    /// The key of the entry at 0-based <paramref name="position"/>, or null when the board has fewer entries: down the
    /// blocks, the values of its block and the days of its value, each level adding up the counts before it, then to
    /// the entry among those of one value and day, all in one statement.
    /// </summary>
    public static async Task<BoardKey?> EntryAtAsync(DbConnection connection, DbTransaction? transaction, string name, long position)
    {
        if (position < 0)
            return null;
        var found = await connection.QueryAsync<BoardKey>(
            """
            WITH blocks AS (
                SELECT value AS block, SUM(entries) OVER (ORDER BY value DESC ROWS UNBOUNDED PRECEDING) - entries AS before, entries
                FROM leaderboard_index WHERE name = @name AND level = 0),
            block_at AS (SELECT block, before FROM blocks WHERE before <= @position AND @position < before + entries),
            block_values AS (
                SELECT value, SUM(entries) OVER (ORDER BY value DESC ROWS UNBOUNDED PRECEDING) - entries + (SELECT before FROM block_at) AS before, entries
                FROM leaderboard_index
                WHERE name = @name AND level = 1 AND value >= (SELECT block FROM block_at) * 256 AND value < ((SELECT block FROM block_at) + 1) * 256),
            value_at AS (SELECT value, before FROM block_values WHERE before <= @position AND @position < before + entries),
            value_days AS (
                SELECT day, SUM(entries) OVER (ORDER BY day ROWS UNBOUNDED PRECEDING) - entries + (SELECT before FROM value_at) AS before, entries
                FROM leaderboard_index WHERE name = @name AND level = 2 AND value = (SELECT value FROM value_at)),
            day_at AS (SELECT day, before FROM value_days WHERE before <= @position AND @position < before + entries)
            SELECT value AS Value, reached_at AS ReachedAt, player_id AS PlayerId FROM statistics
            WHERE name = @name AND value = (SELECT value FROM value_at)
                AND reached_at >= (SELECT day FROM day_at) * 86400000 AND reached_at < ((SELECT day FROM day_at) + 1) * 86400000
            ORDER BY reached_at, player_id
            LIMIT 1 OFFSET COALESCE(@position - (SELECT before FROM day_at), 0)
            """,
            new { name, position }, transaction).ConfigureAwait(false);
        return found.Select(k => (BoardKey?)k).FirstOrDefault();
    }

    /// <summary>The three counts an entry is in: its block, its value, its value and day.</summary>
    private static (int Level, long Value, long Day)[] CountsOf(BoardKey key) =>
        [(0, key.Value >> BlockShift, 0), (1, key.Value, 0), (2, key.Value, key.ReachedAt / DayMs)];
}
