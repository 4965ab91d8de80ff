using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// SQLite in WAL mode: readers use pooled connections of their own, every write goes through the one writer
/// connection of <see cref="SqliteWriteQueue"/>.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private static readonly string[] SynchronousModes = ["FULL", "NORMAL", "EXTRA"];

    private readonly string connectionString;
    private readonly SqliteWriteQueue writer;

    private SqliteDatabase(string connectionString, SqliteConnection writerConnection)
    {
        this.connectionString = connectionString;
        writer = new SqliteWriteQueue(writerConnection);
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    /// <summary>
    /// One writer connection, two writes in flight: while one commits, the next has its group gathered and waits at
    /// the lock, so a commit follows a commit without a gap (measured: one in flight gave a lower rate and no better p99).
    /// </summary>
    public override int ParallelWrites => 2;

    public static SqliteDatabase Open(string path, string synchronous)
    {
        var mode = synchronous.ToUpperInvariant();
        if (!SynchronousModes.Contains(mode))
            throw new ArgumentException($"SQLite synchronous mode must be one of {string.Join(", ", SynchronousModes)}, not '{synchronous}'.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        var writerConnection = new SqliteConnection(connectionString);
        try
        {
            writerConnection.Open();
            CheckSound(writerConnection, path);
            // The mode names are checked against the list above, so they are safe to place in the pragma text.
            // A checkpoint runs inside the commit that crosses its threshold and copies each page changed since the
            // last one; credits change the same few pages over and over, so checkpointing every 8000 pages (32 MB of
            // log) instead of 1000 copies each of them fewer times (measured: addPoint 13.0k-13.8k/s became 15.1k-15.3k/s).
            Execute(writerConnection, $"PRAGMA journal_mode=WAL; PRAGMA synchronous={mode}; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000; PRAGMA wal_autocheckpoint=8000;");
            return new SqliteDatabase(connectionString, writerConnection);
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is NotADatabase or Corrupt)
        {
            writerConnection.Dispose();
            SqliteConnection.ClearAllPools();
            throw new DamagedDatabaseException(path, exception.Message, exception);
        }
        catch
        {
            writerConnection.Dispose();
            throw;
        }
    }

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    // Reads every page before anything is written, so a damaged file is found at start rather than by a
    // player's request half-way through, and is left exactly as it was found.
    private static void CheckSound(SqliteConnection connection, string path)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        var verdict = command.ExecuteScalar() as string;
        if (verdict != "ok")
        {
            connection.Dispose();
            SqliteConnection.ClearAllPools();
            throw new DamagedDatabaseException(path, verdict ?? "the integrity check gave no answer");
        }
    }

    public override Task WriteAsync(Func<DbConnection, DbTransaction, Task> work) => writer.Enqueue(work);

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public override async Task<T> ReadSnapshotAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        // Deferred: it takes no write lock, and its snapshot begins with its first read.
        await using var transaction = connection.BeginTransaction(deferred: true);
        return await work(connection, transaction).ConfigureAwait(false);
    }

    public override async ValueTask DisposeAsync()
    {
        await writer.DisposeAsync().ConfigureAwait(false);
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
