using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// One storage engine behind the same SQL. Writes run in one transaction each (committed before the returned task
/// completes); work that throws leaves nothing behind.
/// </summary>
internal abstract class Database : IAsyncDisposable
{
    static Database()
    {
        // Columns are snake_case, row records PascalCase.
        Dapper.DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    public abstract SqlDialect Dialect { get; }

    /// <summary>How many write transactions are worth keeping in flight at once.</summary>
    public abstract int ParallelWrites { get; }

    public abstract Task WriteAsync(Func<DbConnection, DbTransaction, Task> work);

    /// <summary>A write that answers a value: the value of the attempt that committed.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        T result = default!;
        await WriteAsync(async (connection, transaction) => { result = await work(connection, transaction).ConfigureAwait(false); }).ConfigureAwait(false);
        return result;
    }

    public abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Reads in a transaction of its own, so every query of <paramref name="work"/> sees the store as of one moment.</summary>
    public abstract Task<T> ReadSnapshotAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    public abstract ValueTask DisposeAsync();

    /// <summary>Opens the store the options name (PostgreSQL when a connection string is given, SQLite otherwise) and brings its schema up to date.</summary>
    public static async Task<Database> OpenAsync(DatabaseOptions options)
    {
        Database database = options.PostgresConnectionString is { Length: > 0 } connectionString
            ? new PostgresDatabase(connectionString)
            : SqliteDatabase.Open(options.SqlitePath, options.SqliteSynchronous);
        try
        {
            await Schema.MigrateAsync(database).ConfigureAwait(false);
            return database;
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}

/// <param name="SqlitePath">The SQLite file, used when no PostgreSQL connection string is given.</param>
/// <param name="SqliteSynchronous">SQLite's synchronous setting: FULL survives a power cut, NORMAL only a crash of the process.</param>
internal sealed record DatabaseOptions(string SqlitePath, string? PostgresConnectionString, string SqliteSynchronous);
