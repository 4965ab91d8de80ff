using StackExchange.Redis;

namespace Backend.Security;

/// <summary>
/// The limits' token buckets kept in Redis, so every server on one store counts against the same buckets: a limit
/// holds the same whatever the number of servers. Each take is one script run in Redis, which refills the bucket
/// evenly by Redis's own clock and takes a token when there is one, so servers whose clocks differ still agree.
/// </summary>
/// <remarks>
/// Contract on failure: when Redis cannot be reached (not connected, a timeout, an error answer)
/// <see cref="TryTakeAsync"/> answers null and the caller applies its own local limits instead; the first such
/// failure is logged as a warning and so is the first answer after it. Nothing of a player's money is counted here,
/// so an outage only loosens the limits to one server's each, for as long as it lasts.
/// </remarks>
internal sealed class SharedLimits : IAsyncDisposable
{
    // Keys: the bucket. Arguments: its size and its window in milliseconds. Answers: 1 and 0 when a token was taken,
    // else 0 and the milliseconds until the next one.
    private const string TakeScript = """
        local size = tonumber(ARGV[1])
        local window = tonumber(ARGV[2])
        local time = redis.call('TIME')
        local now = tonumber(time[1]) * 1000 + math.floor(tonumber(time[2]) / 1000)
        local bucket = redis.call('HMGET', KEYS[1], 'tokens', 'at')
        local tokens = tonumber(bucket[1]) or size
        local at = tonumber(bucket[2]) or now
        tokens = math.min(size, tokens + math.max(0, now - at) * size / window)
        local taken, wait = 0, 0
        if tokens >= 1 then
            tokens = tokens - 1
            taken = 1
        else
            wait = math.ceil((1 - tokens) * window / size)
        end
        redis.call('HSET', KEYS[1], 'tokens', tostring(tokens), 'at', now)
        redis.call('PEXPIRE', KEYS[1], window)
        return { taken, wait }
        """;

    private readonly ConnectionMultiplexer redis;
    private readonly string keyPrefix;
    private readonly ILogger log;
    private int unreachable;

    private SharedLimits(ConnectionMultiplexer redis, string keyPrefix, ILogger log)
    {
        this.redis = redis;
        this.keyPrefix = keyPrefix;
        this.log = log;
    }

    /// <summary>
    /// Connects to Redis (a StackExchange.Redis configuration such as "127.0.0.1:6379"); a Redis that is down at
    /// start-up is connected to in the background, and the local limits hold until then.
    /// </summary>
    /// <param name="storeId">Buckets are the store's: servers on other stores sharing the Redis count apart.</param>
    public static async Task<SharedLimits> ConnectAsync(string configuration, string storeId, ILogger log)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 1000;
        options.AsyncTimeout = 500;
        options.SyncTimeout = 500;
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        var limits = new SharedLimits(redis, "rope:" + storeId + ":", log);
        if (!redis.IsConnected)
            limits.Unreachable("not connected");
        return limits;
    }

    /// <summary>Takes a token of <paramref name="limit"/>'s bucket for <paramref name="key"/>; null when Redis could not answer.</summary>
    public async Task<LimitAnswer?> TryTakeAsync(Limit limit, string key)
    {
        if (!redis.IsConnected)
        {
            Unreachable("not connected");
            return null;
        }
        RedisResult[] answer;
        try
        {
            answer = (RedisResult[])(await redis.GetDatabase().ScriptEvaluateAsync(TakeScript, [(RedisKey)(keyPrefix + limit.Name + ":" + key)],
                [limit.Permits, (long)limit.Window.TotalMilliseconds]).ConfigureAwait(false))!;
        }
        catch (RedisException e)
        {
            Unreachable(e.Message);
            return null;
        }
        if (Interlocked.Exchange(ref unreachable, 0) != 0)
            log.LogWarning("Redis answers again: the limits are shared by every server on the store again.");
        return new LimitAnswer((long)answer[0] == 1, TimeSpan.FromMilliseconds((long)answer[1]));
    }

    public ValueTask DisposeAsync() => redis.DisposeAsync();

    private void Unreachable(string reason)
    {
        if (Interlocked.Exchange(ref unreachable, 1) == 0)
            log.LogWarning("Redis does not answer ({Reason}): each server applies its own limits until it does.", reason);
    }
}

/// <summary>A limit: at most <paramref name="Permits"/> per <paramref name="Window"/>, refilled evenly, for each key.</summary>
internal sealed record Limit(string Name, int Permits, TimeSpan Window);

/// <summary>Whether a token was taken; if not, how long until the next one.</summary>
internal readonly record struct LimitAnswer(bool Taken, TimeSpan RetryAfter);
