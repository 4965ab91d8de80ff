namespace Backend.Maintenance;

/// <summary>
/// Background work done in rounds: one at start-up, then one every interval until stopped. A round that fails is
/// logged and the next one tries again; one cut short by the stop is not an error.
/// </summary>
internal sealed class PeriodicWork : IAsyncDisposable
{
    private readonly Func<CancellationToken, Task> round;
    private readonly TimeSpan interval;
    private readonly TimeProvider clock;
    private readonly ILogger log;
    private readonly string failure;
    private readonly CancellationTokenSource stop = new();
    private Task loop = Task.CompletedTask;

    /// <param name="failure">What the log says when a round fails.</param>
    public PeriodicWork(Func<CancellationToken, Task> round, TimeSpan interval, TimeProvider clock, ILogger log, string failure)
    {
        this.round = round;
        this.interval = interval;
        this.clock = clock;
        this.log = log;
        this.failure = failure;
    }

    /// <summary>The round run at start-up; it completes (however it ended) before the interval rounds begin.</summary>
    public Task StartupRound { get; private set; } = Task.CompletedTask;

    public void Start()
    {
        StartupRound = Task.Run(RoundAsync);
        loop = LoopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        await loop.ConfigureAwait(false);
        stop.Dispose();
    }

    private async Task LoopAsync()
    {
        await StartupRound.ConfigureAwait(false);
        using var timer = new PeriodicTimer(interval, clock);
        while (await NextAsync(timer).ConfigureAwait(false))
            await RoundAsync().ConfigureAwait(false);
    }

    private async Task RoundAsync()
    {
        try
        {
            await round(stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (!stop.IsCancellationRequested)
        {
            log.LogError(e, "{Failure}", failure);
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            // The server is stopping; the next start does what is left.
        }
    }

    private async Task<bool> NextAsync(PeriodicTimer timer)
    {
        try
        {
            return await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
