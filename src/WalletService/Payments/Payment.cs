namespace WalletService.Payments;

public static class PaymentStatus
{
    public const string Completed = "completed";
    public const string Failed = "failed";
}

/// <summary>One payment from the house to an account, made once per client and idempotency key.</summary>
public sealed class Payment
{
    /// <summary>Store order, which is the order payments were made in.</summary>
    public long Sequence { get; set; }

    public Guid Id { get; set; }

    /// <summary>The OAuth client that asked for it; keys are unique per client and only it can read the payment.</summary>
    public string ClientId { get; set; } = "";

    public string IdempotencyKey { get; set; } = "";

    public string AccountId { get; set; } = "";

    public string GamerTag { get; set; } = "";

    public long Amount { get; set; }

    public string Status { get; set; } = PaymentStatus.Completed;

    public string? FailureReason { get; set; }

    public string? Description { get; set; }

    public DateTime CreatedAt { get; set; }

    public PaymentView ToView() => new(Id.ToString("D"), AccountId, GamerTag, Amount, Status, FailureReason, IdempotencyKey,
        DateTime.SpecifyKind(CreatedAt, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A payment as the API answers it.</summary>
public sealed record PaymentView(
    string Id, string AccountId, string Gamertag, long Amount, string Status, string? FailureReason, string IdempotencyKey, string CreatedAt);
