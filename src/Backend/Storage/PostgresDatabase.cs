using System.Data;
using System.Data.Common;
using Npgsql;

namespace Backend.Storage;

/// <summary>PostgreSQL through a pooled data source; each write is its own transaction, retried when the server aborts it for a deadlock or a serialization conflict.</summary>
internal sealed class PostgresDatabase(string connectionString) : Database
{
    private const int MaxAttempts = 5;

    // Prepared statements save the parse on every call; the server never changes session state, so pooled
    // connections need no reset (which would also drop the prepared statements).
    private readonly NpgsqlDataSource dataSource = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(connectionString)
    {
        MaxAutoPrepare = 32,
        NoResetOnClose = true,
    }.ConnectionString);

    public override SqlDialect Dialect => SqlDialect.Postgres;

    /// <summary>
    /// Transactions run side by side, each waiting on round trips and its commit; eight keep the server busy (measured:
    /// four gave a lower rate, sixteen no higher one).
    /// </summary>
    public override int ParallelWrites => 8;

    public override async Task WriteAsync(Func<DbConnection, DbTransaction, Task> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
            try
            {
                await work(connection, transaction).ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
                return;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                await transaction.RollbackAsync().ConfigureAwait(false);
            }
        }
    }

    public override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public override async Task<T> ReadSnapshotAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await using var connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead).ConfigureAwait(false);
        return await work(connection, transaction).ConfigureAwait(false);
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
