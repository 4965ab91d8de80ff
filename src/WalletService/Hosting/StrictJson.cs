using System.Text.Json;
using System.Text.Json.Serialization;

namespace WalletService.Hosting;

/// <summary>
/// How the JSON APIs read a request body: a number must be a JSON number of the field's type (an amount is a JSON
/// integer: neither "5" nor 5.0 is read as 5), and a field the body may not carry is refused rather than ignored.
/// A refusal says what is wrong, for the caller's 400.
/// </summary>
internal static class StrictJson
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        // The web defaults would read numbers from strings.
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The body as <typeparamref name="T"/>, or why it is not one.</summary>
    public static async Task<(T? Body, string? Problem)> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (!request.HasJsonContentType())
            return (null, "The body must be JSON, sent as application/json.");
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(request.Body, Options, request.HttpContext.RequestAborted).ConfigureAwait(false);
            return body is null ? (null, "The body must be a JSON object.") : (body, null);
        }
        catch (JsonException e)
        {
            return (null, e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal)
                ? $"The field '{path[2..]}' is not one this request takes, or not of its type: amounts are JSON integers such as 5 (not \"5\" or 5.0)."
                : "The body is not a well-formed JSON object.");
        }
    }

    /// <summary>The APIs' error answer: the OAuth-style code and, when there is more to say, a description.</summary>
    public static IResult Error(int status, string error, string? description = null) =>
        Results.Json(description is null ? new { error } : new { error, error_description = description }, statusCode: status);
}
