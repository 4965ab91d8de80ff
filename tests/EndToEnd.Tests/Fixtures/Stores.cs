using Npgsql;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// A fresh store for each server of one test, removed when the test ends: a SQLite file in a temporary folder, or on
/// PostgreSQL a schema of its own for the backend and a database of its own for the wallet service.
/// </summary>
public sealed class TestStores : IAsyncDisposable
{
    public const string PostgresVariable = TestPostgres.Variable;

    private TestStores(Store store, string folder, string? backendPostgres, string? walletPostgres)
    {
        Store = store;
        Folder = folder;
        BackendPostgres = backendPostgres;
        WalletPostgres = walletPostgres;
    }

    public static TheoryData<Store> Both => TestPostgres.BothStores;

    public Store Store { get; }

    /// <summary>The wallet's data folder and the backend's SQLite file live here.</summary>
    public string Folder { get; }

    public string BackendSqlitePath => Path.Combine(Folder, "backend.db");

    /// <summary>The backend's connection string on PostgreSQL, else null.</summary>
    public string? BackendPostgres { get; }

    /// <summary>The wallet's connection string on PostgreSQL (a database it creates), else null.</summary>
    public string? WalletPostgres { get; }

    /// <summary>Skips the running test when it needs PostgreSQL and none is available.</summary>
    public static async Task<TestStores> CreateAsync(Store store)
    {
        TestPostgres.SkipUnavailable(store);
        var baseConnection = TestPostgres.ConnectionString;
        var folder = TestFolders.New();
        Directory.CreateDirectory(folder);
        if (store == Store.Sqlite)
            return new TestStores(store, folder, null, null);

        var name = Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA backend_{name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new TestStores(store, folder,
            new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = "backend_" + name, MaxPoolSize = 100 }.ConnectionString,
            new NpgsqlConnectionStringBuilder(baseConnection) { Database = "wallet_" + name, MaxPoolSize = 50 }.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (BackendPostgres is not null)
        {
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresVariable));
            await connection.OpenAsync();
            var schema = new NpgsqlConnectionStringBuilder(BackendPostgres).SearchPath;
            var database = new NpgsqlConnectionStringBuilder(WalletPostgres).Database;
            // DROP DATABASE may not share a batch (an implicit transaction) with another statement.
            foreach (var drop in new[] { $"DROP SCHEMA IF EXISTS {schema} CASCADE", $"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)" })
            {
                await using var command = new NpgsqlCommand(drop, connection);
                await command.ExecuteNonQueryAsync();
            }
        }
        TestFolders.Remove(Folder);
    }
}
