namespace Backend.Payouts;

/// <summary>Sends sats to a player's wallet-service account. The server has already taken them from the balance when it calls.</summary>
public interface IPayoutService
{
    Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken);
}

/// <param name="WithdrawalId">Unique per withdrawal: a wallet service that deduplicates by it pays a retried request once.</param>
public sealed record PayoutRequest(long WithdrawalId, string WalletUserId, int Amount);

public sealed record PayoutResult(bool Paid, string? Reference, string? FailureReason)
{
    public static PayoutResult Success(string reference) => new(true, reference, null);

    public static PayoutResult Failure(string reason) => new(false, null, reason);
}
