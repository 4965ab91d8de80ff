namespace Backend.Payouts;

/// <summary>Used while no wallet service is configured: every payout is refused, so the server gives the sats back.</summary>
internal sealed class UnavailablePayouts : IPayoutService
{
    public Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken) =>
        Task.FromResult(PayoutResult.Failure("no wallet service is configured"));
}
