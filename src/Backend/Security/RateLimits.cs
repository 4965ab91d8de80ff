using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Backend.Api;
using Backend.Operations;

namespace Backend.Security;

/// <summary>
/// The limits on how fast one client may log in, make accounts, execute functions and read leaderboards: token buckets,
/// one per client address, custom id or player. Logins per address are taken before the login's body is read; the others need what
/// the request names, so the endpoints take a permit once they know it. A refusal is a 429 with Retry-After, and
/// changes nothing.
/// </summary>
/// <remarks>
/// With Redis configured the buckets are shared by every server on the store (<see cref="SharedLimits"/>); without it,
/// and whenever Redis does not answer, each server keeps its own buckets in memory (ASP.NET Core's rate limiter).
/// </remarks>
internal sealed class RateLimits : IAsyncDisposable
{
    private readonly Limit loginsByAddress;
    private readonly Limit accountsByAddress;
    private readonly Limit loginsByCustomId;
    private readonly Limit callsByPlayer;
    private readonly Limit leaderboardReadsByPlayer;
    private readonly Dictionary<Limit, PartitionedRateLimiter<string>> local;
    private readonly SharedLimits? shared;
    private readonly BackendMetrics metrics;

    /// <param name="metrics">Counts the refusals, by limit.</param>
    public RateLimits(BackendOptions options, SharedLimits? shared, BackendMetrics metrics)
    {
        loginsByAddress = new Limit("logins-by-address", options.LoginsPerAddressPerMinute, TimeSpan.FromMinutes(1));
        accountsByAddress = new Limit("accounts-by-address", options.AccountsPerAddressPerHour, TimeSpan.FromHours(1));
        loginsByCustomId = new Limit("logins-by-custom-id", options.LoginsPerCustomIdPerMinute, TimeSpan.FromMinutes(1));
        callsByPlayer = new Limit("calls-by-player", options.CallsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
        leaderboardReadsByPlayer = new Limit("leaderboard-reads-by-player", options.LeaderboardReadsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
        local = new[] { loginsByAddress, accountsByAddress, loginsByCustomId, callsByPlayer, leaderboardReadsByPlayer }.ToDictionary(limit => limit, PerKey);
        this.shared = shared;
        this.metrics = metrics;
    }

    public Task TakeLoginFromAddressAsync(HttpContext context) =>
        TakeAsync(loginsByAddress, AddressOf(context), "Too many logins from this address; try again later.");

    public Task TakeAccountCreationAsync(HttpContext context) =>
        TakeAsync(accountsByAddress, AddressOf(context), "Too many new accounts from this address; try again later.");

    public Task TakeLoginAsync(string customIdHash) => TakeAsync(loginsByCustomId, customIdHash, "Too many logins with this custom id; try again later.");

    public Task TakeCallAsync(long playerId) =>
        TakeAsync(callsByPlayer, playerId.ToString(CultureInfo.InvariantCulture), "Too many calls from this player; try again later.");

    public Task TakeLeaderboardReadAsync(long playerId) =>
        TakeAsync(leaderboardReadsByPlayer, playerId.ToString(CultureInfo.InvariantCulture), "Too many leaderboard reads from this player; try again later.");

    public async ValueTask DisposeAsync()
    {
        foreach (var limiter in local.Values)
            limiter.Dispose();
        if (shared is not null)
            await shared.DisposeAsync().ConfigureAwait(false);
    }

    private static string AddressOf(HttpContext context) => (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    private async Task TakeAsync(Limit limit, string key, string message)
    {
        var answer = (shared is null ? null : await shared.TryTakeAsync(limit, key).ConfigureAwait(false)) ?? TakeLocal(limit, key);
        if (answer.Taken)
            return;
        metrics.Refusal(limit.Name);
        throw new ApiException(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, message, answer.RetryAfter);
    }

    private LimitAnswer TakeLocal(Limit limit, string key)
    {
        using var lease = local[limit].AttemptAcquire(key);
        return new LimitAnswer(lease.IsAcquired, lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.Zero);
    }

    private static PartitionedRateLimiter<string> PerKey(Limit limit) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(limit.Permits, limit.Window)));

    /// <summary>
    /// A bucket of <paramref name="permits"/> that refills evenly over <paramref name="window"/>; refills come at most
    /// once a second (several permits at a time for high limits), so a bucket's timer stays cheap.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int permits, TimeSpan window)
    {
        var perRefill = Math.Max(1, (int)Math.Min(permits, permits * TimeSpan.TicksPerSecond / window.Ticks));
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = permits,
            TokensPerPeriod = perRefill,
            ReplenishmentPeriod = window * perRefill / permits,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }
}
