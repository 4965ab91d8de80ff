using Npgsql;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// A fresh store for each server of one test, removed when the test ends: a SQLite file in a temporary folder, or on
/// PostgreSQL a schema of its own for the backend and a database of its own for the wallet service.
/// </summary>
public sealed class TestStores : IAsyncDisposable
{
    private TestStores(Store store, string folder, string? backendPostgres, string? walletPostgres)
    {
        Store = store;
        Folder = folder;
        BackendPostgres = backendPostgres;
        WalletPostgres = walletPostgres;
    }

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
        var folder = TestFolders.New();
        Directory.CreateDirectory(folder);
        return store == Store.Sqlite
            ? new TestStores(store, folder, null, null)
            : new TestStores(store, folder, await TestPostgres.NewSchemaAsync("backend_"), TestPostgres.NewDatabase("wallet_"));
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (BackendPostgres is not null)
        {
            await TestPostgres.DropSchemaAsync(BackendPostgres);
            await TestPostgres.DropDatabaseAsync(WalletPostgres!);
        }
        TestFolders.Remove(Folder);
    }
}
