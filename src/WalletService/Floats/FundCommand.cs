using System.Globalization;
using WalletService.Hosting;
using WalletService.Storage;

namespace WalletService.Floats;

/// <summary>
/// The program's <c>fund</c> command: adds sats to a registered client's float straight in the store the settings name
/// (whoever can run it there can write the store anyway), then prints the float.
/// </summary>
internal static class FundCommand
{
    public static async Task<int> RunAsync(WalletOptions options, string clientId, long sats, TextWriter output, TextWriter error, CancellationToken cancellationToken)
    {
        if (sats is < 1 or > FloatLedger.MaxFloat)
        {
            await error.WriteLineAsync($"--sats must be a whole number from 1 to {FloatLedger.MaxFloat}.").ConfigureAwait(false);
            return 2;
        }
        await using var db = WalletStore.Open(options);
        await WalletStore.MigrateAsync(db, options, cancellationToken).ConfigureAwait(false);
        // Each run is one funding of its own: the key only keeps a funding from being written twice by one run.
        var funding = await new FloatLedger(db, TimeProvider.System)
            .FundAsync(clientId, "command-" + Guid.NewGuid().ToString("N"), sats, FundingSources.Command, cancellationToken).ConfigureAwait(false);
        switch (funding.Outcome)
        {
            case FundingOutcome.Funded:
                await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture, $"{clientId}: float {funding.Float} sats (+{sats})")).ConfigureAwait(false);
                return 0;
            case FundingOutcome.UnknownClient:
                await error.WriteLineAsync($"No client '{clientId}' is registered in this store: start the service once with it in Wallet:Clients.")
                    .ConfigureAwait(false);
                return 1;
            case FundingOutcome.OverMax:
                await error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                    $"{clientId}: the float of {funding.Float} sats cannot take {sats} more (at most {FloatLedger.MaxFloat}).")).ConfigureAwait(false);
                return 1;
            default:
                // A fresh key is never replayed nor reused.
                throw new InvalidOperationException("A funding with a fresh key was answered " + funding.Outcome);
        }
    }
}
