namespace Backend.Payouts;

/// <summary>Sends sats to a player's wallet-service account. The server has already taken them from the balance when it calls.</summary>
public interface IPayoutService
{
    /// <summary>Answers what became of the payment; a payer that throws leaves the outcome unknown.</summary>
    Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken);

    /// <summary>The name the wallet the sats go to announces for itself, for the replies a player reads; null when it is not known.</summary>
    Task<string?> WalletNameAsync(CancellationToken cancellationToken) => Task.FromResult<string?>(null);
}

/// <param name="WithdrawalId">The withdrawal being paid.</param>
/// <param name="IdempotencyKey">
/// The same for every attempt at one withdrawal and unique across stores: a wallet service that deduplicates by it pays
/// a repeated request once.
/// </param>
/// <param name="WalletUserId">The wallet-service account the sats go to.</param>
public sealed record PayoutRequest(long WithdrawalId, string IdempotencyKey, string WalletUserId, int Amount);

public enum PayoutOutcome
{
    /// <summary>The wallet service holds a completed payment for the key.</summary>
    Paid,

    /// <summary>The wallet service holds no completed payment for the key and never will: the sats go back to the balance.</summary>
    Refused,

    /// <summary>
    /// This attempt was turned away before any payment (the wallet service refused the server's own login), so it paid
    /// nothing; it tells nothing of earlier attempts with the same key.
    /// </summary>
    NotMade,

    /// <summary>No answer: the payment may have been made or not; the withdrawal stays pending until an attempt says which.</summary>
    Unknown,
}

public sealed record PayoutResult(PayoutOutcome Outcome, string? Reference, string? FailureReason)
{
    public static PayoutResult Success(string reference) => new(PayoutOutcome.Paid, reference, null);

    public static PayoutResult Failure(string reason) => new(PayoutOutcome.Refused, null, reason);

    public static PayoutResult Unmade(string reason) => new(PayoutOutcome.NotMade, null, reason);

    public static PayoutResult Unknown(string reason) => new(PayoutOutcome.Unknown, null, reason);
}
