using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// SQLite allows one writer at a time, so writes queue here and one loop runs them. Writes that are waiting together
/// share one transaction (group commit): each runs inside its own savepoint, so one that fails is rolled back alone,
/// and no caller hears of success before the shared COMMIT has returned.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 128;

    private readonly SqliteConnection connection;
    private readonly Channel<Write> queue = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public SqliteWriteQueue(SqliteConnection connection)
    {
        this.connection = connection;
        loop = Task.Run(RunAsync);
    }

    public Task Enqueue(Func<DbConnection, DbTransaction, Task> work)
    {
        var write = new Write(work);
        return queue.Writer.TryWrite(write) ? write.Task : Task.FromException(new ObjectDisposedException(nameof(SqliteWriteQueue)));
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        await connection.DisposeAsync().ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<Write>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write))
                batch.Add(write);
            await RunBatchAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task RunBatchAsync(List<Write> batch)
    {
        try
        {
            await using var transaction = connection.BeginTransaction(deferred: false);
            if (batch.Count == 1)
            {
                // Alone in its transaction, a write that fails is rolled back with it, so it needs no savepoint.
                await batch[0].RunAsync(connection, transaction).ConfigureAwait(false);
            }
            else
            {
                await RunInSavepointsAsync(transaction, batch).ConfigureAwait(false);
            }
            transaction.Commit();
        }
        catch (Exception e)
        {
            foreach (var write in batch)
                write.Failed(e);
        }
        foreach (var write in batch)
            write.Finish();
    }

    private async Task RunInSavepointsAsync(SqliteTransaction transaction, List<Write> batch)
    {
        foreach (var write in batch)
        {
            transaction.Save("write");
            try
            {
                await write.RunAsync(connection, transaction).ConfigureAwait(false);
                transaction.Release("write");
            }
            catch (Exception e)
            {
                transaction.Rollback("write");
                transaction.Release("write");
                write.Failed(e);
            }
        }
    }

    private sealed class Write(Func<DbConnection, DbTransaction, Task> work)
    {
        private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Exception? error;

        public Task Task => completion.Task;

        public Task RunAsync(DbConnection connection, DbTransaction transaction) => work(connection, transaction);

        /// <summary>Marks the write as failed; a later failure (of the commit) does not replace the first.</summary>
        public void Failed(Exception failure) => error ??= failure;

        /// <summary>Tells the caller, once the outcome of the whole transaction is known.</summary>
        public void Finish()
        {
            if (error is null)
                completion.TrySetResult();
            else
                completion.TrySetException(error);
        }
    }
}
