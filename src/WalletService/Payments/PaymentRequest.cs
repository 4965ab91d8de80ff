/*
 * Turns an HTTP body and idempotency key into a checked request, or null, which PaymentEndpoints
 * answers with 400. ReadAsync tests the key and content type before it reads the body, then
 * applies the field rules.
 */
using System.Text.Json;

namespace WalletService.Payments;

/// <summary>The body of a payment request and the idempotency key, checked before anything is looked up.</summary>
public sealed record PaymentRequest(string? Gamertag, string? AccountId, long Amount, string? Description)
{
    /// <summary>
    /// Also sizes the key's column in WalletDbContext.
    /// </summary>
    public const int MaxKeyLength = 200;
    public const int MaxDescriptionLength = 500;
    public const long MaxAmount = 1_000_000;

    /// <summary>
    /// An unknown or misspelt member raises JsonException, so it is refused rather than ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow };

    /// <summary>The request when the key and body are well formed, otherwise null.</summary>
    public static async Task<PaymentRequest?> ReadAsync(HttpRequest http, string? key)
    {
        if (!IsValidKey(key) || !(http.HasJsonContentType()))
            return null;
        PaymentRequest? body;
        try
        {
            body = await JsonSerializer.DeserializeAsync<PaymentRequest>(http.Body, Json, http.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException)
        {
            return null;
        }
        return body is not null && body.IsValid ? body : null;
    }

    /// <summary>
    /// Accepts printable ASCII only, space included; null and empty fail.
    /// </summary>
    public static bool IsValidKey(string? key) =>
        key is { Length: >= 1 and <= MaxKeyLength } && key.All(c => c is >= ' ' and <= '~');

    /// <summary>
    /// Exactly one of tag and account id must be given: both or neither fails. An omitted amount
    /// reads as 0 and fails too.
    /// </summary>
    private bool IsValid =>
        string.IsNullOrEmpty(Gamertag) != string.IsNullOrEmpty(AccountId)
        && Amount is >= 1 and <= MaxAmount
        && (Description?.Length ?? 0) <= MaxDescriptionLength;
}
