using Backend.Economy;
using Backend.Maintenance;

namespace Backend.Payouts;

/// <summary>
/// Settles the withdrawals whose payment nobody confirmed: at start-up and then every reconcile interval, each
/// withdrawal still pending after the reconcile grace is sent again with its own idempotency key, so the wallet
/// service answers for the payment it already holds instead of paying again.
/// Contract on failure: an answer of paid or refused settles the withdrawal (paid, or refunded with its sats back in the
/// balance); no answer, a refusal of the server's own login or a fault of the store leaves it pending for the next
/// round, so nothing is lost and nothing is guessed. Settlements are conditional moves out of Pending, so rounds that
/// overlap (on this server or on another sharing the store) and the request path never pay or refund one withdrawal twice.
/// A round that fails as a whole is logged and the loop goes on.
/// </summary>
internal sealed class PayoutReconciler : IAsyncDisposable
{
    private const int PageSize = 100;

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

    /// <summary>One pass over the pending withdrawals old enough to ask after; returns how many got an answer that settles them.</summary>
    public async Task<int> RunRoundAsync(CancellationToken cancellationToken = default)
    {
        var createdBy = backend.Now - (long)backend.Options.ReconcileGrace.TotalMilliseconds;
        var settled = 0;
        var afterId = 0L;
        while (!cancellationToken.IsCancellationRequested)
        {
            var page = await backend.Database.ReadAsync(connection => WalletRows.PendingAsync(connection, createdBy, afterId, PageSize)).ConfigureAwait(false);
            foreach (var withdrawal in page)
            {
                if (await SettleAsync(withdrawal, cancellationToken).ConfigureAwait(false))
                    settled++;
                afterId = withdrawal.Id;
            }
            if (page.Count < PageSize)
                break;
        }
        return settled;
    }

    public ValueTask DisposeAsync() => rounds.DisposeAsync();

    private async Task<bool> SettleAsync(PendingWithdrawal withdrawal, CancellationToken cancellationToken)
    {
        PayoutResult result;
        try
        {
            result = await backend.Payouts.PayAsync(WithdrawalSettlement.RequestFor(backend, withdrawal), cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            log.LogWarning("Withdrawal {Id}: the payout could not be asked after ({Reason}); it stays pending.", withdrawal.Id, e.Message);
            return false;
        }
        if (result.Outcome is PayoutOutcome.Unknown or PayoutOutcome.NotMade)
            return false;
        await WithdrawalSettlement.SettleAsync(backend, withdrawal, result).ConfigureAwait(false);
        return true;
    }
}
