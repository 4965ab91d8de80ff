using System.Collections.Concurrent;
using Backend.Payouts;

namespace TestSupport;

/// <summary>
/// A wallet service that answers every request with <see cref="Outcome"/> and, like the real one, pays each
/// idempotency key once. A gate makes the next callers wait for one another, so their requests truly overlap.
/// </summary>
public sealed class FakePayouts : IPayoutService
{
    private readonly ConcurrentDictionary<string, PayoutRequest> paid = new();
    private TaskCompletionSource? gate;
    private int gateCallers;
    private int calls;

    /// <summary>The name this wallet announces, which the server's replies call it by.</summary>
    public const string WalletName = "Fake Wallet";

    public ICollection<PayoutRequest> Paid => paid.Values;

    public Task<string?> WalletNameAsync(CancellationToken cancellationToken) => Task.FromResult<string?>(WalletName);

    public PayoutOutcome Outcome { get; set; } = PayoutOutcome.Paid;

    public int PaidTotal => Paid.Sum(p => p.Amount);

    public int Calls => Volatile.Read(ref calls);

    /// <summary>Forgets what was paid so far, so a test counts only the payments that follow.</summary>
    public void Forget() => paid.Clear();

    /// <summary>The next <paramref name="callers"/> requests are held until all of them have arrived.</summary>
    public void GateNext(int callers)
    {
        gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        gateCallers = callers;
    }

    public async Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref calls);
        if (gate is { } held)
        {
            if (Interlocked.Decrement(ref gateCallers) == 0)
                held.TrySetResult();
            await held.Task.WaitAsync(TimeSpan.FromSeconds(30), cancellationToken);
        }
        else
        {
            // A real payment takes a moment: long enough for parallel withdrawals to overlap.
            await Task.Delay(2, cancellationToken);
        }
        switch (Outcome)
        {
            case PayoutOutcome.Paid:
                paid.TryAdd(request.IdempotencyKey, request);
                return PayoutResult.Success("pay-" + request.WithdrawalId);
            case PayoutOutcome.Unknown:
                return PayoutResult.Unknown("no answer");
            default:
                return PayoutResult.Failure("wallet service down");
        }
    }
}
