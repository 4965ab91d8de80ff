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
    private readonly Channel<IWrite> queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task loop;

    public SqliteWriteQueue(SqliteConnection connection)
    {
        this.connection = connection;
        loop = Task.Run(RunAsync);
    }

    public Task<T> Enqueue<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var write = new Write<T>(work);
        return queue.Writer.TryWrite(write) ? write.Task : Task.FromException<T>(new ObjectDisposedException(nameof(SqliteWriteQueue)));
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
        await connection.DisposeAsync().ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write))
                batch.Add(write);
            await RunBatchAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task RunBatchAsync(List<IWrite> batch)
    {
        try
        {
            await using var transaction = connection.BeginTransaction(deferred: false);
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

    private interface IWrite
    {
        Task RunAsync(DbConnection connection, DbTransaction transaction);

        /// <summary>Marks the write as failed; a later failure (of the commit) does not replace the first.</summary>
        void Failed(Exception error);

        /// <summary>Tells the caller, once the outcome of the whole transaction is known.</summary>
        void Finish();
    }

    private sealed class Write<T>(Func<DbConnection, DbTransaction, Task<T>> work) : IWrite
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public Task<T> Task => completion.Task;

        public async Task RunAsync(DbConnection connection, DbTransaction transaction) =>
            result = await work(connection, transaction).ConfigureAwait(false);

        public void Failed(Exception failure) => error ??= failure;

        public void Finish()
        {
            if (error is null)
                completion.TrySetResult(result!);
            else
                completion.TrySetException(error);
        }
    }
}
