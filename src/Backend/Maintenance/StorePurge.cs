namespace Backend.Maintenance;

/// <summary>
/// Keeps the store from growing without bound: at start-up and every purge interval it deletes the sessions that have
/// expired (a revoked one goes once it has expired too), the player events older than their retention and the wallet
/// login starts older than they are kept. It deletes
/// in small transactions, so writers never wait long behind it. (Each player's events are also capped as they are written.)
/// </summary>
internal sealed class StorePurge : IAsyncDisposable
{
    private const int BatchSize = 1000;

    private readonly BackendContext backend;
    private readonly PeriodicWork rounds;

    public StorePurge(BackendContext backend, ILogger log)
    {
        this.backend = backend;
        rounds = new PeriodicWork(RunRoundAsync, backend.Options.PurgeInterval, backend.Options.Clock, log,
            "A purge of old sessions and events failed; the next round tries again.");
    }

    public Task StartupRound => rounds.StartupRound;

    public void Start() => rounds.Start();

    /// <summary>One purge; returns the rows deleted.</summary>
    public async Task<int> RunRoundAsync(CancellationToken cancellationToken = default)
    {
        var now = backend.Now;
        var eventsBefore = now - (long)backend.Options.PlayerEventRetention.TotalMilliseconds;
        var startsBefore = now - (long)Accounts.WalletLoginStart.KeptFor.TotalMilliseconds;
        return await DeleteAllAsync((connection, transaction) => SessionRows.DeleteExpiredAsync(connection, transaction, now, BatchSize), cancellationToken)
            .ConfigureAwait(false)
            + await DeleteAllAsync((connection, transaction) => PlayerEventRows.DeleteOlderAsync(connection, transaction, eventsBefore, BatchSize), cancellationToken)
            .ConfigureAwait(false)
            + await DeleteAllAsync((connection, transaction) => WalletLoginRows.DeleteOlderAsync(connection, transaction, startsBefore, BatchSize), cancellationToken)
            .ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => rounds.DisposeAsync();

    private async Task<int> DeleteAllAsync(Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<int>> deleteBatch,
        CancellationToken cancellationToken)
    {
        var deleted = 0;
        int batch;
        do
        {
            cancellationToken.ThrowIfCancellationRequested();
            batch = await backend.Database.WriteAsync(deleteBatch).ConfigureAwait(false);
            deleted += batch;
        }
        while (batch == BatchSize);
        return deleted;
    }
}
