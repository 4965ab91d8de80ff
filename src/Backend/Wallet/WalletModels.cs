using System.Text.Json.Serialization;

namespace Backend.Wallet;

/// <summary>The token endpoint's answer (RFC 6749 names).</summary>
internal sealed record TokenAnswer
{
    [JsonPropertyName("access_token")]
    public string? AccessToken { get; init; }

    [JsonPropertyName("expires_in")]
    public long? ExpiresIn { get; init; }
}

/// <summary>An OAuth refusal (RFC 6749 §5.2).</summary>
internal sealed record OAuthError
{
    [JsonPropertyName("error")]
    public string? Error { get; init; }

    [JsonPropertyName("error_description")]
    public string? ErrorDescription { get; init; }
}

/// <summary>An access token and how long it lives.</summary>
internal sealed record WalletToken(string AccessToken, TimeSpan Lifetime);

/// <summary>The signed-in wallet user of "v0/user".</summary>
internal sealed record WalletUser
{
    public string? Id { get; init; }
    public string? Email { get; init; }
    public string? Gamertag { get; init; }
}

/// <summary>The body of "v0/payments": the backend always names the account by id, never by gamer tag.</summary>
internal sealed record PaymentOrder(string AccountId, int Amount, string Description);

internal sealed record Payment
{
    public string? Id { get; init; }
    public string? AccountId { get; init; }
    public int Amount { get; init; }
    public string? Status { get; init; }
    public string? FailureReason { get; init; }
}

internal sealed record PaymentError
{
    public string? Error { get; init; }
}
