using System.Text.Json;
using Backend.Client.Models;

namespace Backend.Client;

/// <summary>
/// A failed call: the server's error code and text, or one of the client's own codes when no usable reply
/// arrived (<see cref="HttpStatus"/> is then 0).
/// </summary>
public sealed record BackendError(int HttpStatus, string Error, string ErrorMessage)
{
    public const string NetworkError = "network_error";
    public const string Timeout = "timeout";
    public const string InvalidResponse = "invalid_response";
    public const string NotLoggedIn = "not_logged_in";
    public const string NoServerAddress = "no_server_address";
    public const string InsecureServerAddress = "insecure_server_address";

    /// <summary>How long the server asked the client to wait before trying again (its Retry-After), when it said.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public string GenerateErrorReport() =>
        HttpStatus == 0 ? $"{Error}: {ErrorMessage}" : $"{Error} (HTTP {HttpStatus}): {ErrorMessage}";

    internal static BackendError FromReply(int status, string body, TimeSpan? retryAfter)
    {
        try
        {
            var error = JsonSerializer.Deserialize<ErrorBody>(body, BackendJson.Options);
            if (error is { Error.Length: > 0 })
                return new BackendError(status, error.Error, error.ErrorMessage) { RetryAfter = retryAfter };
        }
        catch (JsonException)
        {
            // Not one of our error bodies (a proxy's page, say): report the status alone.
        }
        return new BackendError(status, "http_" + status, "The server answered with HTTP status " + status + ".") { RetryAfter = retryAfter };
    }
}
