using Backend.Economy;
using Backend.Payouts;
using Backend.Storage;

namespace Backend.Hosting;

/// <summary>What the endpoints share: the settings, the store, the clock and the wallet service.</summary>
internal sealed class BackendContext(BackendOptions options, Database database)
{
    public BackendOptions Options { get; } = options;
    public Database Database { get; } = database;
    public IPayoutService Payouts { get; } = options.Payouts ?? new UnavailablePayouts();
    public CreditPolicy Credits { get; } = new(options.MaxPointsPerCredit, options.CreditBurst, options.CreditRefillPerMinute);

    /// <summary>Now, in Unix milliseconds.</summary>
    public long Now => Options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
