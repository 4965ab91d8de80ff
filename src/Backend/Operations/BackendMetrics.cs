using System.Diagnostics.Metrics;
using Backend.Verification;

namespace Backend.Operations;

/// <summary>
/// The server's own series for an operator: credits settled, withdrawals by outcome, the pending payouts and the age
/// of the oldest, refusals by limit, and faults of the store and of the wallet service. Requests by route and status
/// and their latency are ASP.NET Core's own series, the verification queue's are its own meter's.
/// Recording is cheap and never fails a request; with metrics off nothing listens and nothing is kept.
/// </summary>
internal sealed class BackendMetrics : IDisposable
{
    public const string MeterName = "RopeDelivery.Backend";

    private readonly Meter meter = new(MeterName);
    private readonly Counter<long> credits;
    private readonly Counter<long> withdrawals;
    private readonly Counter<long> refusals;
    private readonly Counter<long> storeErrors;
    private readonly Counter<long> walletErrors;
    private long pendingPayouts;
    private long oldestPendingAtMs = -1;
    private long observedAtMs;

    public BackendMetrics()
    {
        credits = meter.CreateCounter<long>("rope.credits", "{credit}", "Level credits settled, by outcome (verified, refused, or pending until due)");
        withdrawals = meter.CreateCounter<long>("rope.withdrawals", "{withdrawal}", "Withdrawals by outcome");
        refusals = meter.CreateCounter<long>("rope.limit.refusals", "{request}", "Requests refused by a rate limit, by limit");
        storeErrors = meter.CreateCounter<long>("rope.store.errors", "{error}", "Requests failed by a fault of the store");
        walletErrors = meter.CreateCounter<long>("rope.wallet.errors", "{error}", "Wallet service requests that got no usable answer, by kind");
        meter.CreateObservableGauge("rope.payouts.pending", () => Interlocked.Read(ref pendingPayouts), "{withdrawal}",
            "Withdrawals whose payment is not settled yet, as the payout reconciler last counted them");
        meter.CreateObservableGauge("rope.payouts.pending.oldest_age", OldestPendingAge, "s",
            "Age of the oldest unsettled withdrawal, as the payout reconciler last saw it (0 when there is none)");
    }

    /// <summary>Counts the verification queue's settlements as credits, by the state each left its credit in.</summary>
    public void Watch(VerificationQueue queue) => queue.Settled += outcome => credits.Add(1, new KeyValuePair<string, object?>("outcome", outcome.State));

    /// <summary>A withdrawal's outcome: paid, refunded, unconfirmed (left pending), paused, or refused before paying.</summary>
    public void Withdrawal(string outcome) => withdrawals.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void Refusal(string limit) => refusals.Add(1, new KeyValuePair<string, object?>("limit", limit));

    public void StoreError() => storeErrors.Add(1);

    /// <summary>A wallet request without a usable answer: unreachable (no answer in time) or server_error (5xx).</summary>
    public void WalletError(string kind) => walletErrors.Add(1, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>What the reconciler found pending at <paramref name="nowMs"/>: how many, and since when the oldest (null when none).</summary>
    public void PendingPayouts(long count, long? oldestCreatedAtMs, long nowMs)
    {
        Interlocked.Exchange(ref pendingPayouts, count);
        Interlocked.Exchange(ref oldestPendingAtMs, oldestCreatedAtMs ?? -1);
        Interlocked.Exchange(ref observedAtMs, nowMs);
    }

    public void Dispose() => meter.Dispose();

    private double OldestPendingAge()
    {
        var oldest = Interlocked.Read(ref oldestPendingAtMs);
        return oldest < 0 ? 0 : Math.Max(0, Interlocked.Read(ref observedAtMs) - oldest) / 1000.0;
    }
}
