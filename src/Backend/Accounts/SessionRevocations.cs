using Npgsql;

namespace Backend.Accounts;

/// <summary>
/// Servers sharing a PostgreSQL store tell each other of logouts: the revoking transaction notifies the store's
/// channel with the ticket's hash (delivered only once it commits), and every server listens there and marks the
/// ticket revoked in its session cache, so a revoked ticket is refused everywhere within a notification's trip.
/// </summary>
/// <remarks>
/// The listening connection is checked every <see cref="PingInterval"/>. While it is down (not yet open, broken,
/// reopening every second) the cache is deaf and every ticket is looked up in the store, so a revocation missed then
/// costs lookups, never a revoked ticket's call. Each change between hearing and not hearing is logged once.
/// </remarks>
internal sealed class SessionRevocations : IAsyncDisposable
{
    private static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly string connectionString;
    private readonly string channel;
    private readonly SessionCache cache;
    private readonly Func<long> now;
    private readonly ILogger log;
    private readonly CancellationTokenSource stop = new();
    private Task running = Task.CompletedTask;

    public SessionRevocations(string connectionString, string channel, SessionCache cache, Func<long> now, ILogger log)
    {
        // A connection of its own, outside the pool the requests share.
        this.connectionString = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString;
        this.channel = channel;
        this.cache = cache;
        this.now = now;
        this.log = log;
    }

    /// <summary>The store's channel, the same for every server on it: its name carries the store's id.</summary>
    public static string ChannelOf(string storeId) => "session_revoked_" + storeId;

    public void Start() => running = Task.Run(ListenAsync);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        await running.ConfigureAwait(false);
        stop.Dispose();
    }

    private async Task ListenAsync()
    {
        var failing = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                connection.Notification += (_, notice) => cache.Revoke(notice.Payload, now());
                await connection.OpenAsync(stop.Token).ConfigureAwait(false);
                await using (var listen = new NpgsqlCommand($"LISTEN {channel}", connection))
                    await listen.ExecuteNonQueryAsync(stop.Token).ConfigureAwait(false);
                cache.Hear();
                if (failing)
                    log.LogWarning("Session revocations are heard again on channel {Channel}; cached tickets are trusted again.", channel);
                failing = false;
                while (true)
                {
                    if (!await connection.WaitAsync(PingInterval, stop.Token).ConfigureAwait(false))
                    {
                        await using var ping = new NpgsqlCommand("SELECT 1", connection);
                        await ping.ExecuteNonQueryAsync(stop.Token).ConfigureAwait(false);
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Whatever broke the listening, revocations may go unheard until it listens again.
                cache.Deafen();
                if (!failing)
                    log.LogWarning(e, "Session revocations cannot be heard on channel {Channel}: every ticket is looked up in the store until they can.", channel);
                failing = true;
            }
            try
            {
                await Task.Delay(RetryDelay, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
