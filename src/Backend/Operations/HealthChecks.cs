/*
 * Registers the store and wallet checks by name, for the health check service to run when the
 * operator endpoint asks for a report. Both read the shared BackendContext and turn what they find
 * into a status and a description. Only an Unhealthy result makes /health answer 503; a Degraded
 * one still answers 200.
 */
using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Backend.Operations;

/// <summary>
/// The checks the operator's /health runs: the store answers a query, and the wallet service answers its own health
/// address. Shared limits kept outside the process get their check beside these when they are configured.
/// </summary>
internal static class HealthChecks
{
    public static void Add(IServiceCollection services) => services.AddHealthChecks()
        .AddCheck<StoreCheck>("store")
        .AddCheck<WalletCheck>("wallet");

    private sealed class StoreCheck(BackendContext backend) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                // The read is given no token, so cancelling ends this wait but not the query
                // itself.
                await backend.Database.ReadAsync(connection => connection.ExecuteScalarAsync<int>("SELECT 1")).WaitAsync(cancellationToken).ConfigureAwait(false);
                return HealthCheckResult.Healthy(backend.Database.Dialect.Name);
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
            {
                // A cancellation the caller asked for passes through the filter; any other
                // exception, even a cancellation from elsewhere, counts as the store failing.
                return HealthCheckResult.Unhealthy(backend.Database.Dialect.Name + " does not answer: " + e.Message);
            }
        }
    }

    private sealed class WalletCheck(BackendContext backend) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            // Without a wallet client, configured Payouts still count as healthy; with neither,
            // the result is Degraded, so paused cash-out alone does not turn /health into a 503.
            if (backend.Wallet is not { } wallet)
                return backend.Options.Payouts is not null
                    ? HealthCheckResult.Healthy("payouts are made by an in-process payer")
                    : HealthCheckResult.Degraded("no wallet service is configured: cash-out is paused");
            return await wallet.AnswersHealthAsync(cancellationToken).ConfigureAwait(false)
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("the wallet service does not answer its health address");
        }
    }
}
