using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Threading.Channels;
using Backend.Economy;
using Replays;

namespace Backend.Verification;

/// <summary>What became of one pending credit this server took: credited, refused, or checked and waiting for its time.</summary>
internal sealed record VerificationOutcome(long CreditId, string State, string? Reason = null);

/// <summary>
/// Verifies pending credits off the request path and settles them. The queue is the store's pending rows: this server
/// takes as many as it has idle workers for (oldest first, a player's in the order sent), each with a lease that a
/// server which dies lets run out, so another takes the credit over. A verified replay whose claims match is credited
/// through the credit queue, in one transaction with its row; a credit not due yet is kept checked, with the time it
/// becomes due; a refused one keeps its reason. A step that fails leaves the row pending for the next try: the crediting
/// transaction is the only one that moves a sat, and it moves it once.
/// Measures: the queue's length ("rope.verification.waiting"), each replay's time on a worker
/// ("rope.verification.duration") and each credit's time from its sending to its settling ("rope.verification.latency").
/// </summary>
internal sealed class VerificationQueue : IAsyncDisposable
{
    public const string MeterName = "RopeDelivery.Backend.Verification";

    private readonly Database database;
    private readonly CreditQueue credits;
    private readonly VerifierPool pool;
    private readonly Func<long> clock;
    private readonly ILogger log;
    private readonly int workers;
    private readonly long leaseMs;
    private readonly TimeSpan pollInterval;
    private readonly string owner = Guid.NewGuid().ToString("N");
    private readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource stopping = new();
    private readonly Meter meter = new(MeterName);
    private readonly Histogram<double> duration;
    private readonly Histogram<double> latency;
    private readonly List<Task> inFlight = [];
    private long waiting;
    private Task loop = Task.CompletedTask;

    public VerificationQueue(Database database, CreditQueue credits, VerifierPool pool, BackendOptions options, Func<long> clock, ILogger log)
    {
        this.database = database;
        this.credits = credits;
        this.pool = pool;
        this.clock = clock;
        this.log = log;
        workers = options.VerifierWorkers;
        // The lease outlasts the longest verification, with time left to settle.
        leaseMs = (long)pool.LongestVerification.TotalMilliseconds + 30_000;
        pollInterval = options.VerificationPollInterval;
        meter.CreateObservableGauge("rope.verification.waiting", () => Interlocked.Read(ref waiting), description: "Credits waiting for verification");
        duration = meter.CreateHistogram<double>("rope.verification.duration", "ms", "Time a replay spent on a verifier worker");
        latency = meter.CreateHistogram<double>("rope.verification.latency", "ms", "Time from a credit's sending to its settling");
    }

    /// <summary>Raised for every credit this server has settled, refused or left waiting for its time.</summary>
    public event Action<VerificationOutcome>? Settled;

    /// <summary>The build replays must carry: the one the verifier announced. Starts it when it has not started yet.</summary>
    public Task<string> BuildAsync() => pool.BuildAsync();

    public void Start() => loop = Task.Run(RunAsync);

    /// <summary>A credit was sent to this server: look for work now rather than at the next poll.</summary>
    public void Wake() => wake.Writer.TryWrite(true);

    /// <summary>Stops taking credits and gives back the leases of those still on a worker, so the next server takes them at once.</summary>
    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await loop.ConfigureAwait(false);
        Task[] running;
        lock (inFlight)
            running = [.. inFlight];
        await Task.WhenAll(running).ConfigureAwait(false);
        await pool.DisposeAsync().ConfigureAwait(false);
        meter.Dispose();
    }

    private async Task RunAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await TakeWorkAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (!stopping.IsCancellationRequested)
            {
                log.LogError(e, "Looking for credits to verify failed; the next poll tries again");
            }
            try
            {
                using var poll = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
                poll.CancelAfter(pollInterval);
                await wake.Reader.ReadAsync(poll.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The poll's time is up, or the server is stopping.
            }
        }
    }

    private async Task TakeWorkAsync()
    {
        int free;
        lock (inFlight)
            free = workers - inFlight.Count;
        if (free <= 0 || pool.InBackoff)
            return;
        var now = clock();
        var claimed = await database.WriteAsync((connection, transaction) =>
            ReplayCreditRows.ClaimAsync(connection, transaction, database.Dialect, owner, now, now + leaseMs, free)).ConfigureAwait(false);
        Interlocked.Exchange(ref waiting, await database.ReadAsync(connection => ReplayCreditRows.WaitingAsync(connection, null)).ConfigureAwait(false));
        foreach (var credit in claimed)
        {
            var work = ProcessAsync(credit);
            lock (inFlight)
                inFlight.Add(work);
            _ = work.ContinueWith(done =>
            {
                lock (inFlight)
                    inFlight.Remove(done);
                Wake();
            }, TaskScheduler.Default);
        }
    }

    private async Task ProcessAsync(ClaimedCredit credit)
    {
        await Task.Yield();
        try
        {
            var checkedAt = credit.CheckedAt ?? await VerifyAsync(credit).ConfigureAwait(false);
            if (checkedAt is null)
                return;
            await SettleAsync(credit, checkedAt.Value).ConfigureAwait(false);
        }
        catch (VerifierUnavailableException)
        {
            // The pool has logged why; the credit waits, untouched, for a worker that starts.
            await ReleaseAsync(credit).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            await ReleaseAsync(credit).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogError(e, "Replay credit {Credit} could not be settled; it stays pending", credit.Id);
            await ReleaseAsync(credit).ConfigureAwait(false);
        }
    }

    /// <summary>Has the worker replay the credit; the time its claims were confirmed, or null when it was refused.</summary>
    private async Task<long?> VerifyAsync(ClaimedCredit credit)
    {
        if (!ReplayCodec.TryReadHeader(credit.Replay, out var header, out var problem))
        {
            await RefuseAsync(credit, problem).ConfigureAwait(false);
            return null;
        }
        var started = Stopwatch.GetTimestamp();
        var answer = await pool.VerifyAsync(credit.Replay, stopping.Token).ConfigureAwait(false);
        duration.Record(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (!answer.Verified)
        {
            await RefuseAsync(credit, answer.Reason).ConfigureAwait(false);
            return null;
        }
        if (answer.Ticks != header.Ticks || answer.FinalState != header.FinalState)
        {
            await RefuseAsync(credit, $"The replay's play ended at step {answer.Ticks} in state {answer.FinalState[..12]}..., "
                + $"not at step {header.Ticks} in state {header.FinalState[..12]}... as it claims.").ConfigureAwait(false);
            return null;
        }
        return clock();
    }

    private async Task SettleAsync(ClaimedCredit credit, long checkedAt)
    {
        try
        {
            await credits.CreditAsync(new CreditClaim(credit.Id, credit.PlayerId, Credits.LevelSats, credit.Level, credit.PlayMs, credit.TicketIssuedAt))
                .ConfigureAwait(false);
            latency.Record(clock() - credit.SubmittedAt);
            Settled?.Invoke(new VerificationOutcome(credit.Id, ReplayCreditState.Verified));
        }
        catch (CreditNotDueException due)
        {
            await database.WriteAsync((connection, transaction) =>
                ReplayCreditRows.DeferAsync(connection, transaction, credit.Id, due.NotBefore, checkedAt)).ConfigureAwait(false);
            Settled?.Invoke(new VerificationOutcome(credit.Id, ReplayCreditState.Pending));
        }
        catch (CreditRefusedException refused)
        {
            await RefuseAsync(credit, refused.Message).ConfigureAwait(false);
        }
        catch (CreditAlreadySettledException)
        {
            log.LogWarning("Replay credit {Credit} had been settled by another server when this one came to credit it", credit.Id);
        }
    }

    private async Task RefuseAsync(ClaimedCredit credit, string reason)
    {
        var now = clock();
        await database.WriteAsync((connection, transaction) => ReplayCreditRows.RefuseAsync(connection, transaction, credit.Id, reason, now))
            .ConfigureAwait(false);
        latency.Record(now - credit.SubmittedAt);
        log.LogWarning("Replay credit {Credit} for level {Level} was refused: {Reason}", credit.Id, credit.Level, reason);
        Settled?.Invoke(new VerificationOutcome(credit.Id, ReplayCreditState.Refused, reason));
    }

    private async Task ReleaseAsync(ClaimedCredit credit)
    {
        try
        {
            await database.WriteAsync((connection, transaction) => ReplayCreditRows.ReleaseAsync(connection, transaction, credit.Id, owner))
                .ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The lease runs out by itself.
            log.LogWarning(e, "The lease of replay credit {Credit} could not be given back; it runs out by itself", credit.Id);
        }
    }
}
