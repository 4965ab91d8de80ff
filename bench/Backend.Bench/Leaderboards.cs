/*
 * Seeds a large leaderboard into SQLite, and into PostgreSQL when a connection string is given,
 * then prints how long reads of it take. RunAsync draws the rows once and hands them to
 * MeasureAsync for each store, which opens the database, has SeedAsync fill it and times the reads
 * one by one through TimeAsync. Seeding must finish first, since the reads assume that players
 * 1..n each have a score. The old-style queries run last, on the same data, for comparison.
 */
using System.Data.Common;
using System.Diagnostics;
using Backend.Storage;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend.Bench;

/// <summary>
/// A page and a rank on a board of many players, as the leaderboard endpoints read them inside their snapshot: pages
/// at random depths and the ranks of random players, each timed alone, against the reads by OFFSET and COUNT they replace.
/// The board's scores are spread log-uniformly from 0 to 20,000 (most players low, with large ties there), reached
/// over 90 days.
/// </summary>
internal static class Leaderboards
{
    /// <summary>
    /// The SQLite insert in SeedAsync spells this name out in its SQL, so the two must change
    /// together or the reads find no rows there.
    /// </summary>
    private const string Score = "PlayerScore";
    private const int PageSize = 10;

    public static async Task RunAsync(int players, int samples, string? postgres)
    {
        // Both stores get this same array, so their figures describe the same board.
        var rows = Board(players);
        var folder = Directory.CreateTempSubdirectory("rope-board-");
        try
        {
            await MeasureAsync("SQLite", new DatabaseOptions(Path.Combine(folder.FullName, "board.db"), null, "NORMAL"), rows, samples);
        }
        finally
        {
            // MeasureAsync has disposed its database by the time it returns or throws, so the
            // folder is deleted only after that.
            folder.Delete(recursive: true);
        }
        if (postgres is not null)
            await MeasureAsync("PostgreSQL", new DatabaseOptions("", await RawUpdates.NewSchemaAsync(postgres), "FULL"), rows, samples);
        else
            Console.WriteLine("PostgreSQL skipped: pass --postgres or set ROPE_TEST_POSTGRES.");
    }

    private static async Task MeasureAsync(string store, DatabaseOptions options, (long Value, long ReachedAt)[] rows, int samples)
    {
        await using var database = await Database.OpenAsync(options);
        // The seeding time covers the inserts, the building of the counts and ANALYZE, as all of
        // them run inside SeedAsync.
        var seeding = Stopwatch.StartNew();
        await database.WriteAsync((connection, transaction) => SeedAsync(connection, transaction, rows));
        Console.WriteLine($"{store}: {rows.Length:N0} players seeded in {seeding.Elapsed.TotalSeconds:0.0} s");

        // The fixed seed gives both stores the same sequence of depths and players, as long as the
        // reads stay in the same order and number.
        var random = new Random(7);
        Console.WriteLine($"{"read",-34} {"p50 ms",7} {"p99 ms",7} {"max ms",7}");
        Report("top page (start 0)", await TimeAsync(samples, _ => database.ReadSnapshotAsync((c, t) => StatisticRows.PageAsync(c, t, Score, 0, PageSize))));
        Report("page at a random depth", await TimeAsync(samples, _ =>
        {
            var start = random.Next(rows.Length);
            return database.ReadSnapshotAsync((c, t) => StatisticRows.PageAsync(c, t, Score, start, PageSize));
        }));
        Report("rank of a random player", await TimeAsync(samples, _ =>
        {
            // Ids start at 1 while Next starts at 0, hence the added one.
            var player = random.Next(rows.Length) + 1L;
            // The player's row is looked up first and its rank derived from it, both in one
            // snapshot, so the timing covers two steps. The row must exist, which seeding every id
            // guarantees.
            return database.ReadSnapshotAsync(async (c, t) => await StatisticRows.RankAsync(c, t, Score, (await StatisticRows.FindAsync(c, t, player, Score))!.Value));
        }));
        // A tenth of the samples, but at least 10: 1000 gives 100, and 50 gives 10. OFFSET and
        // COUNT walk over the rows ahead, so their cost grows with depth.
        var fewer = Math.Max(10, samples / 10);
        Report("before: page by OFFSET", await TimeAsync(fewer, _ =>
        {
            var start = random.Next(rows.Length);
            return database.ReadAsync(c => c.QueryAsync(
                """
                SELECT p.public_id, p.display_name, s.value FROM statistics s JOIN players p ON p.id = s.player_id
                WHERE s.name = @name ORDER BY s.value DESC, s.reached_at, s.player_id LIMIT @count OFFSET @start
                """, new { name = Score, count = PageSize, start }));
        }));
        Report("before: rank by COUNT", await TimeAsync(fewer, _ =>
        {
            // Value and time come from the array in memory, so only the COUNT itself is timed.
            var (value, reachedAt) = rows[random.Next(rows.Length)];
            // Counts the players ahead: those with a higher value, or the same value reached
            // earlier. The leader gets 0.
            return database.ReadAsync(c => c.ExecuteScalarAsync<long>(
                """
                SELECT COUNT(*) FROM statistics WHERE name = @name
                AND (value > @value OR (value = @value AND reached_at < @reachedAt))
                """, new { name = Score, value, reachedAt }));
        }));
        Console.WriteLine();

        static void Report(string read, double[] sorted) =>
            Console.WriteLine($"{read,-34} {At(sorted, 0.50),7:0.00} {At(sorted, 0.99),7:0.00} {sorted[^1],7:0.00}");
    }

    /// <summary>Each read alone, one after another, after a few untimed ones; the times in milliseconds, sorted.</summary>
    private static async Task<double[]> TimeAsync(int samples, Func<int, Task> read)
    {
        // These reads also draw from the caller's random generator, so changing their number
        // shifts every depth and player that follows.
        for (var i = 0; i < 5; i++)
            await read(i);
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await read(i);
            times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        // At and the maximum in Report rely on this ascending order.
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// With 10 samples, a share of 0.99 gives index 9, the slowest read, and 0.50 gives index 5.
    /// The Min keeps a share of 1 inside the array; an empty array is not allowed.
    /// </summary>
    private static double At(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];

    private static (long Value, long ReachedAt)[] Board(int players)
    {
        // A fixed seed, so the same player count yields the same board on every run.
        var random = new Random(42);
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The exponential of a uniform draw lies between 1 and 20,001, and taking one off its
        // floor makes the lowest score 0. A draw of 0.5 gives about 141.4, so a score of 140:
        // about half the players are at or below that. Draws under about 0.07 all give 0, which
        // makes the large tie at the bottom.
        return [.. Enumerable.Range(0, players).Select(_ =>
            ((long)Math.Floor(Math.Exp(random.NextDouble() * Math.Log(20_001))) - 1, start + random.NextInt64(90L * 86_400_000)))];
    }

    /// <summary>Players 1..n with their scores, then the board's counts built from them as a store migrated onto them builds them.</summary>
    private static async Task SeedAsync(DbConnection connection, DbTransaction transaction, (long Value, long ReachedAt)[] rows)
    {
        if (connection is NpgsqlConnection postgres)
        {
            // The block disposes this import before the next one starts, because the connection
            // can run only one COPY at a time. COPY joins the transaction already open on the
            // connection.
            await using (var players = await postgres.BeginBinaryImportAsync(
                "COPY players (id, public_id, custom_id_hash, display_name, created_at, credit_allowance, credit_checked_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < rows.Length; i++)
                {
                    await players.StartRowAsync();
                    // Values must follow the column order of the COPY, and binary format does not
                    // convert them, so the long and double literals have to match the column
                    // types.
                    await players.WriteAsync(i + 1L);
                    await players.WriteAsync("P" + i);
                    await players.WriteAsync("h" + i);
                    await players.WriteAsync("Player " + i);
                    await players.WriteAsync(0L);
                    await players.WriteAsync(0.0);
                    await players.WriteAsync(0L);
                }
                // Without this call, disposing the importer cancels the COPY and no rows are kept.
                await players.CompleteAsync();
            }
            await using (var statistics = await postgres.BeginBinaryImportAsync("COPY statistics (player_id, name, value, reached_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (var i = 0; i < rows.Length; i++)
                {
                    await statistics.StartRowAsync();
                    // The same i + 1 as in the players import ties each score to its player.
                    await statistics.WriteAsync(i + 1L);
                    await statistics.WriteAsync(Score);
                    await statistics.WriteAsync(rows[i].Value);
                    await statistics.WriteAsync(rows[i].ReachedAt);
                }
                await statistics.CompleteAsync();
            }
        }
        else
        {
            var sqlite = (SqliteConnection)connection;
            using var player = sqlite.CreateCommand();
            // Microsoft.Data.Sqlite refuses to execute a command that doesn't carry the
            // connection's open transaction.
            player.Transaction = (SqliteTransaction)transaction;
            player.CommandText = """
                INSERT INTO players (id, public_id, custom_id_hash, display_name, created_at, credit_allowance, credit_checked_at) VALUES ($id, 'P' || $id, 'h' || $id, 'Player ' || $id, 0, 0, 0);
                INSERT INTO statistics (player_id, name, value, reached_at) VALUES ($id, 'PlayerScore', $value, $reached);
                """;
            // One command serves every row: the loop only replaces the three parameter values, and
            // each execution inserts both the player and the score.
            var id = player.Parameters.Add("$id", SqliteType.Integer);
            var value = player.Parameters.Add("$value", SqliteType.Integer);
            var reached = player.Parameters.Add("$reached", SqliteType.Integer);
            for (var i = 0; i < rows.Length; i++)
            {
                (id.Value, value.Value, reached.Value) = (i + 1L, rows[i].Value, rows[i].ReachedAt);
                await player.ExecuteNonQueryAsync();
            }
        }
        // Has to follow the inserts, since the counts are built from the rows present; clearing
        // the table first keeps earlier counts from mixing with the new ones.
        await connection.ExecuteAsync("DELETE FROM leaderboard_index; " + LeaderboardIndex.BuildSql, transaction: transaction);
        // Refreshes the query planner's statistics after the bulk load, so the timed reads are
        // planned for full tables.
        await connection.ExecuteAsync("ANALYZE players; ANALYZE statistics; ANALYZE leaderboard_index;", transaction: transaction);
    }
}
