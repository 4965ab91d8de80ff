using Backend.Accounts;
using Backend.Economy;
using Backend.Operations;
using Backend.Payouts;
using Backend.Security;
using Backend.Verification;
using Backend.Wallet;
using Backend.Wheel;

namespace Backend.Hosting;

/// <summary>
/// What the endpoints share: the settings, the store and its id, the clock, the wallet service, the session cache,
/// the credit queue and the verification queue that feeds it, the lucky wheel, the title's statistics, the custom-id
/// key, the rate limits and the server's metrics.
/// </summary>
internal sealed class BackendContext : IAsyncDisposable
{
    public BackendContext(BackendOptions options, Database database, string storeId, WheelTable wheelTable, CustomIdKey customIds)
    {
        CustomIds = customIds;
        Metrics = new BackendMetrics();
        Options = options;
        Database = database;
        StoreId = storeId;
        Wallet = WalletClient.For(options, Metrics);
        Payouts = options.Payouts ?? (Wallet is { } wallet ? new WalletPayouts(wallet, options.Clock) : new UnavailablePayouts());
        PayoutsOpen = options.PayoutsEnabled && (options.Payouts is not null || Wallet is not null);
        Credits = new CreditPolicy(options.CreditBurst, options.CreditRefillPerMinute, options.NewAccountCreditBurst, options.CreditBurstGrowthPerHour);
        RevocationChannel = options.PostgresConnectionString is null ? null : SessionRevocations.ChannelOf(storeId);
        Sessions = new SessionCache(options.SessionCacheLifetime, hearsRevocations: RevocationChannel is not null);
        CreditQueue = new CreditQueue(database, Economy.Credits.Rule(Credits), () => Now);

        WheelTable = wheelTable;
        WheelDraw = new WheelDraw(options.WheelSeed is { } seed ? new Random(seed) : new Random());
        Statistics = new TitleStatistics(options.Statistics);
    }

    public BackendOptions Options { get; }
    public Database Database { get; }

    /// <summary>The store's own random id: payment keys carry it.</summary>
    public string StoreId { get; }

    /// <summary>The wallet service, or null when none is configured.</summary>
    public WalletClient? Wallet { get; }

    public IPayoutService Payouts { get; }

    /// <summary>Whether new payments are made: the payout switch is on and there is a payer to make them.</summary>
    public bool PayoutsOpen { get; }

    public CreditPolicy Credits { get; }
    public SessionCache Sessions { get; }

    /// <summary>Where servers sharing a PostgreSQL store announce revoked tickets; null on SQLite.</summary>
    public string? RevocationChannel { get; }
    public CreditQueue CreditQueue { get; }

    /// <summary>Verifies the replays of won levels and settles their credits through <see cref="CreditQueue"/>; set by <see cref="StartVerification"/>.</summary>
    public VerificationQueue Verification { get; private set; } = null!;

    /// <summary>Starts the verification queue, once the server's logging is there and before any request is served.</summary>
    public void StartVerification(ILoggerFactory logs)
    {
        var log = logs.CreateLogger<VerificationQueue>();
        Verification = new VerificationQueue(Database, CreditQueue,
            new VerifierPool(VerifierLaunch.For(Options), Options.VerifierWorkers, Options.VerifierTimeout, log), Options, () => Now, log);
        Metrics.Watch(Verification);
        Verification.Start();
    }
    public WheelTable WheelTable { get; }
    public WheelDraw WheelDraw { get; }
    public TitleStatistics Statistics { get; }

    /// <summary>The key custom ids are stored under.</summary>
    public CustomIdKey CustomIds { get; }

    /// <summary>The rate limits; set by <see cref="StartLimitsAsync"/>.</summary>
    public RateLimits RateLimits { get; private set; } = null!;

    /// <summary>Sets up the rate limits, shared through Redis when it is configured, before any request is served.</summary>
    public async Task StartLimitsAsync(ILoggerFactory logs)
    {
        var shared = Options.RedisConfiguration is { } redis
            ? await SharedLimits.ConnectAsync(redis, StoreId, logs.CreateLogger<SharedLimits>()).ConfigureAwait(false)
            : null;
        RateLimits = new RateLimits(Options, shared, Metrics);
    }

    /// <summary>Set when the server begins to stop: its health check then sends a load balancer's traffic elsewhere.</summary>
    public volatile bool Draining;

    /// <summary>The server's own series, read by the operator's /metrics when it is on.</summary>
    public BackendMetrics Metrics { get; }

    /// <summary>Now, in Unix milliseconds.</summary>
    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stops verifying, writes the credits still queued; the store stays open (its owner closes it).</summary>
    public async ValueTask DisposeAsync()
    {
        if (Verification is not null)
            await Verification.DisposeAsync().ConfigureAwait(false);
        await CreditQueue.DisposeAsync().ConfigureAwait(false);
        Wallet?.Dispose();
        if (RateLimits is not null)
            await RateLimits.DisposeAsync().ConfigureAwait(false);
        Metrics.Dispose();
    }
}
