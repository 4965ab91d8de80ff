/*
 * Checks that writes sharing one SQLite transaction stay independent: one that throws loses its
 * own row while its neighbours' rows are committed. A first write is parked inside the writer
 * until the others are queued, then released so that they are taken up together. Each caller's
 * task must report its own outcome, and the table is read back to compare the rows kept with the
 * writes that succeeded.
 */
using Backend.Storage;
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>The SQLite writer's shared transactions: a write that fails leaves nothing, alone in its transaction or beside others.</summary>
public sealed class SqliteWriteTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public async Task A_failed_write_leaves_none_of_its_rows_and_the_others_commit(int writes)
    {
        var path = Stores.NewSqlitePath();
        await using var database = SqliteDatabase.Open(path, "FULL");
        await database.WriteAsync((connection, transaction) => connection.ExecuteAsync("CREATE TABLE marks (value INTEGER NOT NULL)", transaction: transaction));

        // The writer is held inside one write while the others queue, so they all share the next transaction.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Without asynchronous continuations, SetResult could run the held write, and whatever
        // follows it in the writer, inline on the test's thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = database.WriteAsync(async (_, _) =>
        {
            entered.SetResult();
            await release.Task;
        });
        await entered.Task.WaitAsync(Bound);
        // Integer division picks the middle write: 0 of 1, 1 of 3, 2 of 5. The failure is thus
        // tried alone and with neighbours on both sides.
        var failing = writes / 2;
        // ToArray starts all the writes now, while the holder still occupies the writer. A lazy
        // sequence would queue nothing before the release and would start new writes each time it
        // was enumerated.
        var queued = Enumerable.Range(0, writes).Select(i => database.WriteAsync(async (connection, transaction) =>
        {
            // The row goes in before the throw, so there is something to undo.
            await connection.ExecuteAsync("INSERT INTO marks (value) VALUES (@i)", new { i }, transaction);
            if (i == failing)
                throw new InvalidOperationException("refused after writing");
        })).ToArray();
        release.SetResult();
        await holder.WaitAsync(Bound);

        for (var i = 0; i < writes; i++)
        {
            if (i == failing)
                await Assert.ThrowsAsync<InvalidOperationException>(() => queued[i].WaitAsync(Bound));
            else
                await queued[i].WaitAsync(Bound);
        }
        var kept = await database.ReadAsync(async connection => (await connection.QueryAsync<int>("SELECT value FROM marks ORDER BY value")).ToList());
        // With five writes the failing one is 2, and the rows left are 0, 1, 3 and 4.
        Assert.Equal(Enumerable.Range(0, writes).Where(i => i != failing), kept);
    }
}
