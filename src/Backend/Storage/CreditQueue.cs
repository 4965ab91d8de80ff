using System.Data.Common;
using System.Threading.Channels;

namespace Backend.Storage;

/// <summary>The credit of one verified replay: its sats for the level it won, after the play it took.</summary>
/// <param name="CreditId">The replay's credit row, settled in the credit's transaction.</param>
/// <param name="PlayMs">The replay's play time in milliseconds.</param>
/// <param name="TicketIssuedAt">When the attempt's ticket was handed out: the play cannot have started before.</param>
internal sealed record CreditClaim(long CreditId, long PlayerId, int Amount, int Level, long PlayMs, long TicketIssuedAt);

/// <summary>What a credit does to a player's row.</summary>
/// <param name="Reason">The ledger rows' reason.</param>
/// <param name="ScoreStatistic">The statistic raised to the player's lifetime sats earned.</param>
/// <param name="Apply">Given the row, the claim and now, the row after the credit; throws the refusal instead.</param>
internal sealed record CreditRule(string Reason, string ScoreStatistic, Func<CreditAccount, CreditClaim, long, CreditAccount> Apply);

/// <summary>The replay's credit row had left pending when its group came to write it: another writer settled it.</summary>
internal sealed class CreditAlreadySettledException() : Exception("The credit was settled by another writer.");

/// <summary>
/// Credits are written in groups (group commit): the credits waiting when a writer comes free share one transaction,
/// each with its own ledger row, and no caller hears of success before that transaction has committed. Each credit is
/// decided in turn against the player's row as the credits before it in the group left it; a refused credit leaves the
/// rows as they were and fails alone, and so does one whose replay credit is no longer pending
/// (<see cref="CreditAlreadySettledException"/>). A fault of the store fails the whole group, and none of its credits is written.
/// </summary>
internal sealed class CreditQueue : IAsyncDisposable
{
    private const int MaxGroup = 256;

    private readonly Database database;
    private readonly CreditRule rule;
    private readonly Func<long> clock;
    private readonly Channel<PendingCredit> queue = Channel.CreateUnbounded<PendingCredit>();
    private readonly Task[] writers;

    /// <summary>
    /// Starts as many writers as the store runs transactions side by side to good effect. A writer gathers its group
    /// when it comes free, so the credits that arrived during a commit all go into the next one.
    /// </summary>
    public CreditQueue(Database database, CreditRule rule, Func<long> clock)
    {
        this.database = database;
        this.rule = rule;
        this.clock = clock;
        writers = Enumerable.Range(0, database.ParallelWrites).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    /// <summary>Makes the claimed credit; completes with the player's balance after it, once committed.</summary>
    public Task<long> CreditAsync(CreditClaim claim)
    {
        var credit = new PendingCredit(claim);
        return queue.Writer.TryWrite(credit) ? credit.Task : Task.FromException<long>(new ObjectDisposedException(nameof(CreditQueue)));
    }

    /// <summary>Writes the credits already queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers).ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var group = new List<PendingCredit>(MaxGroup);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            while (group.Count < MaxGroup && queue.Reader.TryRead(out var credit))
                group.Add(credit);
            if (group.Count == 0)
                continue;
            try
            {
                await database.WriteAsync((connection, transaction) => WriteGroupAsync(connection, transaction, group)).ConfigureAwait(false);
                foreach (var credit in group)
                    credit.Finish();
            }
            catch (Exception e)
            {
                foreach (var credit in group)
                    credit.Fail(e);
            }
        }
    }

    /// <summary>Decides and writes one group; a store that retries the transaction runs it again from the start.</summary>
    private async Task WriteGroupAsync(DbConnection connection, DbTransaction transaction, List<PendingCredit> group)
    {
        var now = clock();
        var accounts = await CreditRows.LockAsync(connection, transaction, database.Dialect, group.Select(c => c.Claim.PlayerId).Distinct().ToList())
            .ConfigureAwait(false);
        var waiting = await CreditRows.LockWaitingAsync(connection, transaction, database.Dialect, group.Select(c => c.Claim.CreditId).ToList())
            .ConfigureAwait(false);
        var changed = new Dictionary<long, CreditAccount>();
        var entries = new List<CreditEntry>(group.Count);
        foreach (var credit in group)
        {
            var claim = credit.Claim;
            try
            {
                var account = accounts.TryGetValue(claim.PlayerId, out var found)
                    ? found
                    : throw new InvalidOperationException("The credited player has no row.");
                // Taken out of the set, so the same credit twice in one group is made once.
                if (!waiting.Remove(claim.CreditId))
                    throw new CreditAlreadySettledException();
                var after = rule.Apply(account, claim, now);
                accounts[account.Id] = changed[account.Id] = after;
                entries.Add(new CreditEntry(account.Id, claim.Amount, after.CreditCheckedAt, claim.CreditId));
                credit.Accepted(after.Pt);
            }
            catch (Exception e)
            {
                credit.Refused(e);
            }
        }
        if (entries.Count > 0)
            await CreditRows.WriteAsync(connection, transaction, database.Dialect, changed.Values.ToList(), entries, rule.Reason, rule.ScoreStatistic).ConfigureAwait(false);
    }

    private sealed class PendingCredit(CreditClaim claim)
    {
        private readonly TaskCompletionSource<long> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private long balance;
        private Exception? refusal;

        public CreditClaim Claim { get; } = claim;
        public Task<long> Task => completion.Task;

        public void Accepted(long balanceAfter) => (balance, refusal) = (balanceAfter, null);

        public void Refused(Exception reason) => refusal = reason;

        /// <summary>Tells the caller, once the group's transaction has committed.</summary>
        public void Finish()
        {
            if (refusal is null)
                completion.TrySetResult(balance);
            else
                completion.TrySetException(refusal);
        }

        public void Fail(Exception error) => completion.TrySetException(error);
    }
}
