using WalletService.Hosting;

namespace WalletService.Payments;

/// <summary>The body of a payment request and the idempotency key, checked before anything is looked up.</summary>
public sealed record PaymentRequest(string? Gamertag, string? AccountId, long Amount, string? Description)
{
    public const int MaxKeyLength = 200;
    public const int MaxDescriptionLength = 500;
    public const long MaxAmount = 1_000_000;

    public const string KeyProblem = "The Idempotency-Key header must hold 1 to 200 printable ASCII characters.";

    /// <summary>The request when the key and body are well formed, otherwise why not.</summary>
    public static async Task<(PaymentRequest? Request, string? Problem)> ReadAsync(HttpRequest http, string? key)
    {
        if (!IsValidKey(key))
            return (null, KeyProblem);
        var (body, problem) = await StrictJson.ReadAsync<PaymentRequest>(http).ConfigureAwait(false);
        return body is null ? (null, problem) : body.Problem is { } invalid ? (null, invalid) : (body, null);
    }

    public static bool IsValidKey(string? key) =>
        key is { Length: >= 1 and <= MaxKeyLength } && key.All(c => c is >= ' ' and <= '~');

    private string? Problem =>
        string.IsNullOrEmpty(Gamertag) == string.IsNullOrEmpty(AccountId) ? "Name the payee by exactly one of 'gamertag' and 'accountId'."
        : Amount is < 1 or > MaxAmount ? $"The amount must be 1 to {MaxAmount} sats."
        : (Description?.Length ?? 0) > MaxDescriptionLength ? $"The description must be at most {MaxDescriptionLength} characters."
        : null;
}
