namespace Backend.Verification;

/// <summary>
/// At most a set number of verifier workers, each started when a replay needs it and kept for the next. A replay goes
/// to an idle worker; one whose worker breaks on it (stops, answers out of turn, or says nothing within the time
/// allowed) is asked once more on a new worker, then refused with what went wrong, for the operator. When no worker
/// can be started the replay is not refused: <see cref="VerifierUnavailableException"/> leaves it waiting, and starts
/// are not tried again for a while.
/// </summary>
internal sealed class VerifierPool : IAsyncDisposable
{
    private const int Attempts = 2;
    private static readonly TimeSpan StartBackoff = TimeSpan.FromSeconds(10);

    /// <summary>A worker loads the game before it says it is ready; on a busy machine that may take longer than an answer.</summary>
    private static readonly TimeSpan MinStartTime = TimeSpan.FromSeconds(30);

    private readonly VerifierLaunch launch;
    private readonly TimeSpan timeout;
    private readonly ILogger log;
    private readonly SemaphoreSlim slots;
    private readonly Stack<VerifierWorker> idle = new();
    private readonly CancellationTokenSource closing = new();
    private Task<string>? firstStart;
    private long nextRequest;
    private long failedStartAt;
    private string? startFailure;
    private string? build;

    public VerifierPool(VerifierLaunch launch, int size, TimeSpan timeout, ILogger log)
    {
        this.launch = launch;
        this.timeout = timeout;
        this.log = log;
        slots = new SemaphoreSlim(size, size);
    }

    /// <summary>
    /// The build the workers verify for, once one has announced it: starts the first worker when none has started
    /// yet. Fails with <see cref="VerifierUnavailableException"/> while workers cannot be started.
    /// </summary>
    public Task<string> BuildAsync()
    {
        if (Volatile.Read(ref build) is { } known)
            return Task.FromResult(known);
        lock (idle)
        {
            if (firstStart is null || (firstStart.IsFaulted && !InBackoff))
                firstStart = StartFirstAsync();
            return firstStart;
        }
    }

    /// <summary>The longest one verification may take: a start and an answer, twice.</summary>
    public TimeSpan LongestVerification => Attempts * (StartTime + timeout);

    private TimeSpan StartTime => timeout > MinStartTime ? timeout : MinStartTime;

    /// <summary>Whether the last start of a worker failed only a short while ago (0: no start has failed).</summary>
    public bool InBackoff => Interlocked.Read(ref failedStartAt) is var failed and not 0 && Environment.TickCount64 - failed < StartBackoff.TotalMilliseconds;

    /// <summary>Verifies one replay on a worker of its own; waits for one while all are busy.</summary>
    public async Task<VerifierAnswer> VerifyAsync(byte[] replay, CancellationToken cancellationToken)
    {
        await slots.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var fault = "";
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                var worker = await TakeAsync(cancellationToken).ConfigureAwait(false);
                (VerifierAnswer? Answer, string Fault) reply;
                try
                {
                    reply = await worker.AskAsync(Interlocked.Increment(ref nextRequest), replay, timeout, cancellationToken).ConfigureAwait(false);
                }
                catch
                {
                    worker.Kill();
                    throw;
                }
                if (reply.Answer is { } answer)
                {
                    Give(worker);
                    return answer;
                }
                fault = reply.Fault;
                log.LogWarning("A verifier worker broke on a replay ({Fault}; attempt {Attempt} of {Attempts}); it is replaced. {Errors}",
                    fault, attempt, Attempts, worker.LastErrors);
                worker.Kill();
            }
            return VerifierAnswer.Refused($"The verifier failed on this replay twice: {fault}.");
        }
        finally
        {
            slots.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync().ConfigureAwait(false);
        VerifierWorker[] workers;
        lock (idle)
        {
            workers = [.. idle];
            idle.Clear();
        }
        await Task.WhenAll(workers.Select(w => w.DisposeAsync().AsTask())).ConfigureAwait(false);
    }

    private async Task<string> StartFirstAsync()
    {
        var worker = await StartAsync(closing.Token).ConfigureAwait(false);
        Give(worker);
        return worker.Build;
    }

    private async Task<VerifierWorker> TakeAsync(CancellationToken cancellationToken)
    {
        lock (idle)
        {
            if (idle.TryPop(out var ready))
                return ready;
        }
        if (InBackoff)
            throw new VerifierUnavailableException(startFailure ?? "The verifier could not be started.");
        using var both = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, closing.Token);
        return await StartAsync(both.Token).ConfigureAwait(false);
    }

    private async Task<VerifierWorker> StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            var worker = await VerifierWorker.StartAsync(launch, StartTime, log, cancellationToken).ConfigureAwait(false);
            if (Interlocked.Exchange(ref build, worker.Build) is { } before && before != worker.Build)
                log.LogWarning("The verifier now announces build {Build}, after {Before}: replays are checked against the new one.", worker.Build, before);
            return worker;
        }
        catch (VerifierUnavailableException e)
        {
            startFailure = e.Message;
            Interlocked.Exchange(ref failedStartAt, Environment.TickCount64);
            log.LogError("No verifier worker could be started; credits wait until one can. {Reason}", e.Message);
            throw;
        }
    }

    /// <summary>Keeps a worker that answered for the next replay; after the pool has closed, lets it go.</summary>
    private void Give(VerifierWorker worker)
    {
        lock (idle)
        {
            if (!closing.IsCancellationRequested)
            {
                idle.Push(worker);
                return;
            }
        }
        _ = worker.DisposeAsync().AsTask();
    }
}
