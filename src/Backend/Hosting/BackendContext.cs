using Backend.Accounts;
using Backend.Economy;
using Backend.Payouts;
using Backend.Storage;
using Backend.Wallet;
using Backend.Wheel;

namespace Backend.Hosting;

/// <summary>
/// What the endpoints share: the settings, the store and its id, the clock, the wallet service, the session cache,
/// the credit queue and the lucky wheel.
/// </summary>
internal sealed class BackendContext : IAsyncDisposable
{
    public BackendContext(BackendOptions options, Database database, string storeId, WheelTable wheelTable)
    {
        Options = options;
        Database = database;
        StoreId = storeId;
        Wallet = WalletClient.For(options);
        Payouts = options.Payouts ?? (Wallet is { } wallet ? new WalletPayouts(wallet, options.Clock) : new UnavailablePayouts());
        Credits = new CreditPolicy(options.MaxPointsPerCredit, options.CreditBurst, options.CreditRefillPerMinute);
        Sessions = new SessionCache(options.SessionCacheLifetime);
        CreditQueue = new CreditQueue(database, Economy.Credits.Rule(Credits), () => Now);
        WheelTable = wheelTable;
        WheelDraw = new WheelDraw(options.WheelSeed is { } seed ? new Random(seed) : new Random());
    }

    public BackendOptions Options { get; }
    public Database Database { get; }

    /// <summary>The store's own random id: payment keys carry it.</summary>
    public string StoreId { get; }

    /// <summary>The wallet service, or null when none is configured.</summary>
    public WalletClient? Wallet { get; }

    public IPayoutService Payouts { get; }
    public CreditPolicy Credits { get; }
    public SessionCache Sessions { get; }
    public CreditQueue CreditQueue { get; }
    public WheelTable WheelTable { get; }
    public WheelDraw WheelDraw { get; }

    /// <summary>Now, in Unix milliseconds.</summary>
    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Writes the credits still queued; the store stays open (its owner closes it).</summary>
    public async ValueTask DisposeAsync()
    {
        await CreditQueue.DisposeAsync().ConfigureAwait(false);
        Wallet?.Dispose();
    }
}
