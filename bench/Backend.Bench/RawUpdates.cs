/*
 * Measures how fast each store commits single-row updates without the server, as the baseline the
 * server's rate is divided by. Both measurements create a counters table, then hand
 * Measurement.RunAsync an operation that commits one transaction per call. The PostgreSQL one
 * needs a schema without that table, so its connection string comes from NewSchemaAsync.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Backend.Bench;

/// <summary>The store's own rate: transactions that each update one row, with the durability settings the server uses.</summary>
internal static class RawUpdates
{
    /// <summary>SQLite has one writer: one connection commits one update after another (WAL, synchronous FULL).</summary>
    public static async Task<Measurement> SqliteAsync(string path, BenchSettings settings)
    {
        // Without pooling, disposing the connection closes the database file, so the caller can
        // then delete its folder.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        await connection.OpenAsync();
        Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE counters (id INTEGER PRIMARY KEY, value INTEGER NOT NULL); INSERT INTO counters VALUES (1, 0);");
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE counters SET value = value + 1 WHERE id = 1";
        // One worker only, because the operation shares a single connection and command, which
        // parallel calls must not use.
        return await Measurement.RunAsync(1, settings.Seconds, _ =>
        {
            // A non-deferred transaction takes SQLite's write lock at its start, not at the first
            // write.
            using var transaction = connection.BeginTransaction(deferred: false);
            // The command is reused, so it must be attached to each new transaction before it
            // executes.
            update.Transaction = transaction;
            update.ExecuteNonQuery();
            transaction.Commit();
            return Task.CompletedTask;
        });
    }

    /// <summary>PostgreSQL takes the clients in parallel: each updates its own row in its own transaction.</summary>
    public static async Task<Measurement> PostgresAsync(string connectionString, BenchSettings settings)
    {
        await using var source = NpgsqlDataSource.Create(connectionString);
        // generate_series includes both ends, so 64 clients get rows 0 to 63, matching the worker
        // numbers used as ids below.
        await using (var setup = source.CreateCommand(
            $"CREATE TABLE counters (id INT PRIMARY KEY, value BIGINT NOT NULL); INSERT INTO counters SELECT g, 0 FROM generate_series(0, {settings.Clients - 1}) g"))
            await setup.ExecuteNonQueryAsync();
        return await Measurement.RunAsync(settings.Clients, settings.Seconds, async worker =>
        {
            // Disposal returns the connection to the pool. With more clients than the pool's
            // maximum of 100, some workers wait here, and that wait counts in their latency.
            await using var connection = await source.OpenConnectionAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            await using var update = new NpgsqlCommand("UPDATE counters SET value = value + 1 WHERE id = @id", connection, transaction);
            update.Parameters.AddWithValue("id", worker);
            await update.ExecuteNonQueryAsync();
            await transaction.CommitAsync();
        });
    }

    /// <summary>A fresh schema, so runs never meet an earlier run's tables.</summary>
    public static async Task<string> NewSchemaAsync(string connectionString)
    {
        // The "N" format has no hyphens, so the name is valid in SQL without quotes.
        var schema = "bench" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // The search path makes the unqualified name "counters" resolve to the new schema.
        return new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema, MaxPoolSize = 100 }.ConnectionString;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
