using System.Net;
using System.Threading.RateLimiting;
using Backend.Api;
using Backend.Operations;

namespace Backend.Security;

/// <summary>
/// The limits on how fast one client may log in, make accounts, execute functions and read leaderboards: token buckets of ASP.NET Core's
/// rate limiter, one per client address, custom id or player. Logins per address are limited before the request is
/// read (the rate limiter middleware); the others need what the request names, so the endpoints take a permit once
/// they know it. A refusal is a 429 with Retry-After, and changes nothing.
/// </summary>
internal sealed class RateLimits : IDisposable
{
    public const string LoginPolicy = "login-per-address";

    private readonly PartitionedRateLimiter<string> accountsByAddress;
    private readonly PartitionedRateLimiter<string> loginsByCustomId;
    private readonly PartitionedRateLimiter<long> callsByPlayer;
    private readonly PartitionedRateLimiter<long> leaderboardReadsByPlayer;
    private readonly BackendMetrics metrics;

    public RateLimits(BackendOptions options, BackendMetrics metrics)
    {
        this.metrics = metrics;
        accountsByAddress = PerKey<string>(options.AccountsPerAddressPerHour, TimeSpan.FromHours(1));
        loginsByCustomId = PerKey<string>(options.LoginsPerCustomIdPerMinute, TimeSpan.FromMinutes(1));
        callsByPlayer = PerKey<long>(options.CallsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
        leaderboardReadsByPlayer = PerKey<long>(options.LeaderboardReadsPerPlayerPerMinute, TimeSpan.FromMinutes(1));
    }

    /// <summary>Adds the rate limiter middleware with the per-address login policy; refusals get the server's JSON error body.</summary>
    public static void AddMiddleware(IServiceCollection services, BackendOptions options) => services.AddRateLimiter(limiter =>
    {
        limiter.AddPolicy(LoginPolicy, context =>
            RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => Bucket(options.LoginsPerAddressPerMinute, TimeSpan.FromMinutes(1))));
        limiter.OnRejected = (rejected, _) =>
        {
            rejected.HttpContext.RequestServices.GetRequiredService<BackendContext>().Metrics.Refusal(LoginPolicy);
            return new ValueTask(ErrorReplies.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                ErrorCodes.RateLimited, "Too many logins from this address; try again later.", RetryAfter(rejected.Lease)));
        };
    });

    public void TakeAccountCreation(HttpContext context) =>
        Take(accountsByAddress, AddressOf(context), "accounts-per-address", "Too many new accounts from this address; try again later.");

    public void TakeLogin(string customIdHash) => Take(loginsByCustomId, customIdHash, "logins-per-custom-id", "Too many logins with this custom id; try again later.");

    public void TakeCall(long playerId) => Take(callsByPlayer, playerId, "calls-per-player", "Too many calls from this player; try again later.");

    public void TakeLeaderboardRead(long playerId) =>
        Take(leaderboardReadsByPlayer, playerId, "leaderboard-reads-per-player", "Too many leaderboard reads from this player; try again later.");

    public void Dispose()
    {
        accountsByAddress.Dispose();
        loginsByCustomId.Dispose();
        callsByPlayer.Dispose();
        leaderboardReadsByPlayer.Dispose();
    }

    private static string AddressOf(HttpContext context) => (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    /// <param name="limit">Names the limit in the refusals' metric.</param>
    private void Take<T>(PartitionedRateLimiter<T> limiter, T key, string limit, string message)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired)
            return;
        metrics.Refusal(limit);
        throw new ApiException(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, message, RetryAfter(lease));
    }

    private static TimeSpan? RetryAfter(RateLimitLease lease) => lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : null;

    private static PartitionedRateLimiter<T> PerKey<T>(int permits, TimeSpan window) where T : notnull =>
        PartitionedRateLimiter.Create<T, T>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(permits, window)));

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
