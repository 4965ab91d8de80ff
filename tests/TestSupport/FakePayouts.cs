using System.Collections.Concurrent;
using Backend.Payouts;

namespace TestSupport;

/// <summary>
/// A wallet service that answers every request with <see cref="Outcome"/> and, like the real one, pays each
/// idempotency key once, and answers a look-up by key from what it paid, closing a key it never paid. A gate makes
/// the next callers wait for one another, so their requests truly overlap.
/// </summary>
public sealed class FakePayouts : IPayoutService
{
    private readonly ConcurrentDictionary<string, PayoutRequest> paid = new();
    private readonly ConcurrentDictionary<string, bool> closed = new();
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
        await ArriveAsync(cancellationToken);
        if (closed.ContainsKey(request.IdempotencyKey))
            return PayoutResult.Failure("the key was closed by a look-up");
        switch (Outcome)
        {
            case PayoutOutcome.Paid:
                paid.TryAdd(request.IdempotencyKey, request);
                return PayoutResult.Success("pay-" + request.WithdrawalId);
            case PayoutOutcome.Unknown:
                return PayoutResult.Unknown("no answer");
            case PayoutOutcome.NotAsked:
                return PayoutResult.NotAsked("no payments token");
            default:
                return PayoutResult.Failure("wallet service down");
        }
    }

    /// <summary>Answers from what was paid whatever <see cref="Outcome"/> says, unless it is no answer or not asked.</summary>
    public async Task<PayoutResult> LookUpAsync(PayoutRequest request, CancellationToken cancellationToken)
    {
        await ArriveAsync(cancellationToken);
        if (Outcome is PayoutOutcome.Unknown or PayoutOutcome.NotAsked)
            return new PayoutResult(Outcome, null, "no answer");
        if (paid.ContainsKey(request.IdempotencyKey))
            return PayoutResult.Success("pay-" + request.WithdrawalId);
        closed.TryAdd(request.IdempotencyKey, true);
        return PayoutResult.Failure("no payment was made with this key");
    }

    private async Task ArriveAsync(CancellationToken cancellationToken)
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
    }
}
