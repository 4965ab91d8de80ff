using System.Collections.Concurrent;
using Backend.Payouts;

namespace Backend.Tests.Fixtures;

/// <summary>A wallet service that pays (or refuses) every request and keeps what it paid.</summary>
public sealed class FakePayouts : IPayoutService
{
    public ConcurrentBag<PayoutRequest> Paid { get; } = [];

    public bool Refuse { get; set; }

    public int PaidTotal => Paid.Sum(p => p.Amount);

    public async Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken)
    {
        // A real payment takes a moment: long enough for parallel withdrawals to overlap.
        await Task.Delay(2, cancellationToken);
        if (Refuse)
            return PayoutResult.Failure("wallet service down");
        Paid.Add(request);
        return PayoutResult.Success("pay-" + request.WithdrawalId);
    }
}
