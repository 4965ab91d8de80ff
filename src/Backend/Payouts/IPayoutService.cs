namespace Backend.Payouts;

/// <summary>Sends sats to a player's wallet-service account. The server has already taken them from the balance when it calls.</summary>
public interface IPayoutService
{
    /// <summary>Pays the request, once per key however often it is sent; a payer that throws leaves the outcome unknown.</summary>
    Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken);

    /// <summary>
    /// Asks, by the request's key, what became of its payment without making one. A key the wallet service never saw
    /// is closed there, so <see cref="PayoutOutcome.Refused"/> stays true for any request with it still on its way.
    /// A payer that throws leaves the outcome unknown.
    /// </summary>
    Task<PayoutResult> LookUpAsync(PayoutRequest request, CancellationToken cancellationToken);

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

/// <summary>
/// What one attempt learnt. Only the wallet service's word about the key settles a withdrawal: <see cref="Paid"/> or
/// <see cref="Refused"/>. The other two say nothing about the key (another server, or an earlier attempt, may have
/// paid it meanwhile), so the withdrawal stays pending for the reconciler, never refunded on them.
/// </summary>
public enum PayoutOutcome
{
    /// <summary>The wallet service holds a completed payment for the key.</summary>
    Paid,

    /// <summary>The wallet service holds no completed payment for the key and never will: the sats go back to the balance.</summary>
    Refused,

    /// <summary>
    /// The key was not asked after: no payments token could be had, or the wallet service turned the token away before
    /// looking at the key.
    /// </summary>
    NotAsked,

    /// <summary>No answer: the payment may have been made or not.</summary>
    Unknown,
}

public sealed record PayoutResult(PayoutOutcome Outcome, string? Reference, string? FailureReason)
{
    public static PayoutResult Success(string reference) => new(PayoutOutcome.Paid, reference, null);

    public static PayoutResult Failure(string reason) => new(PayoutOutcome.Refused, null, reason);

    public static PayoutResult NotAsked(string reason) => new(PayoutOutcome.NotAsked, null, reason);

    public static PayoutResult Unknown(string reason) => new(PayoutOutcome.Unknown, null, reason);
}
