using Backend.Economy;
using Backend.Maintenance;

namespace Backend.Payouts;

/// <summary>
/// Settles the withdrawals whose payment nobody confirmed: at start-up and then every reconcile interval, each pending
/// withdrawal that is due is sent again with its own idempotency key, so the wallet service answers for the payment it
/// already holds instead of paying again. A withdrawal falls due a re-ask delay after its player's request went
/// unanswered, or after the reconcile grace when its server stopped with the request in flight; once due, every round
/// asks again until it is settled. While payouts are off, it is looked up by its key instead, which pays nothing: a key
/// the wallet service holds a payment for is settled as paid, one it never saw is closed there and refunded.
/// Contract on failure: only the wallet service's word about the key settles a withdrawal (paid, or refunded with its
/// sats back in the balance); no answer, a key not asked after (no payments token, a refused login) or a fault of the
/// store leaves it pending for the next round, so nothing is lost and nothing is guessed. Settlements are conditional
/// moves out of Pending, so rounds that overlap (on this server or on another sharing the store) and the request path
/// never pay or refund one withdrawal twice. A round that fails as a whole is logged and the loop goes on.
/// </summary>
internal sealed class PayoutReconciler : IAsyncDisposable
{
    private const int PageSize = 100;

    /// <summary>How many withdrawals one round asks after at the same time.</summary>
    private const int AsksAtOnce = 8;

    private readonly BackendContext backend;
    private readonly ILogger log;
    private readonly PeriodicWork rounds;

    public PayoutReconciler(BackendContext backend, ILogger log)
    {
        this.backend = backend;
        this.log = log;
        rounds = new PeriodicWork(token => RunRoundAsync(token), backend.Options.ReconcileInterval, backend.Options.Clock, log,
            "A payout reconciliation round failed; the next round tries again.");
    }

    /// <summary>The round run at start-up; it completes (whatever it settled) before the interval rounds begin.</summary>
    public Task StartupRound => rounds.StartupRound;

    public void Start() => rounds.Start();

    /// <summary>
    /// One pass over the pending withdrawals that are due, a few asked after at once so one slow answer holds up no
    /// other; returns how many got an answer that settles them.
    /// </summary>
    public async Task<int> RunRoundAsync(CancellationToken cancellationToken = default)
    {
        var now = backend.Now;
        var settled = 0;
        var afterId = 0L;
        while (!cancellationToken.IsCancellationRequested)
        {
            var page = await backend.Database.ReadAsync(connection => WalletRows.DueAsync(connection, now, afterId, PageSize)).ConfigureAwait(false);
            await Parallel.ForEachAsync(page, new ParallelOptions { MaxDegreeOfParallelism = AsksAtOnce, CancellationToken = cancellationToken },
                async (withdrawal, token) =>
                {
                    if (await SettleAsync(withdrawal, token).ConfigureAwait(false))
                        Interlocked.Increment(ref settled);
                }).ConfigureAwait(false);
            if (page.Count < PageSize)
                break;
            afterId = page[^1].Id;
        }
        var left = await backend.Database.ReadAsync(WalletRows.PendingSummaryAsync).ConfigureAwait(false);
        backend.Metrics.PendingPayouts(left.Count, left.OldestCreatedAt, backend.Now);
        return settled;
    }

    public ValueTask DisposeAsync() => rounds.DisposeAsync();

    private async Task<bool> SettleAsync(PendingWithdrawal withdrawal, CancellationToken cancellationToken)
    {
        var request = WithdrawalSettlement.RequestFor(backend, withdrawal);
        PayoutResult result;
        try
        {
            result = backend.PayoutsOpen
                ? await backend.Payouts.PayAsync(request, cancellationToken).ConfigureAwait(false)
                : await backend.Payouts.LookUpAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            log.LogWarning("Withdrawal {Id}: the payout could not be asked after ({Reason}); it stays pending.", withdrawal.Id, e.Message);
            return false;
        }
        switch (result.Outcome)
        {
            case PayoutOutcome.Paid or PayoutOutcome.Refused:
                await WithdrawalSettlement.SettleAsync(backend, withdrawal, result).ConfigureAwait(false);
                return true;
            case PayoutOutcome.NotAsked or PayoutOutcome.Unknown:
                // Says nothing of the key: the next round asks again.
                log.LogWarning("Withdrawal {Id}: no answer about its payment ({Reason}); it stays pending.", withdrawal.Id, result.FailureReason);
                return false;
            default:
                throw new InvalidOperationException("A payout outcome without a rule: " + result.Outcome);
        }
    }
}
