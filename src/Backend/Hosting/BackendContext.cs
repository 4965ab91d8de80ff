using Backend.Accounts;
using Backend.Economy;
using Backend.Payouts;
using Backend.Storage;
using Backend.Wheel;

namespace Backend.Hosting;

/// <summary>What the endpoints share: the settings, the store, the clock, the wallet service, the session cache, the credit queue and the lucky wheel.</summary>
internal sealed class BackendContext : IAsyncDisposable
{
    public BackendContext(BackendOptions options, Database database, WheelTable wheelTable)
    {
        Options = options;
        Database = database;
        Payouts = options.Payouts ?? new UnavailablePayouts();
        Credits = new CreditPolicy(options.MaxPointsPerCredit, options.CreditBurst, options.CreditRefillPerMinute);
        Sessions = new SessionCache(options.SessionCacheLifetime);
        CreditQueue = new CreditQueue(database, Economy.Credits.Rule(Credits), () => Now);
        WheelTable = wheelTable;
        WheelDraw = new WheelDraw(options.WheelSeed is { } seed ? new Random(seed) : new Random());
    }

    public BackendOptions Options { get; }
    public Database Database { get; }
    public IPayoutService Payouts { get; }
    public CreditPolicy Credits { get; }
    public SessionCache Sessions { get; }
    public CreditQueue CreditQueue { get; }
    public WheelTable WheelTable { get; }
    public WheelDraw WheelDraw { get; }

    /// <summary>Now, in Unix milliseconds.</summary>
    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Writes the credits still queued; the store stays open (its owner closes it).</summary>
    public ValueTask DisposeAsync() => CreditQueue.DisposeAsync();
}
