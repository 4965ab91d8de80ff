namespace Backend.Payouts;

/// <summary>
/// Used while no wallet service is configured: no key is asked after, so a withdrawal left pending from a time with a
/// wallet service waits for one instead of being refunded on a guess. New withdrawals are paused before this is asked.
/// </summary>
internal sealed class UnavailablePayouts : IPayoutService
{
    private static readonly Task<PayoutResult> Nothing = Task.FromResult(PayoutResult.NotAsked("no wallet service is configured"));

    public Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken) => Nothing;

    public Task<PayoutResult> LookUpAsync(PayoutRequest request, CancellationToken cancellationToken) => Nothing;
}
