/*
 * Carries a refusal out of any depth of a request by throwing, with the status, the code and the
 * text of the answer in one object. Handlers build it directly where status and code are
 * particular to the case, and through the static factories for common refusals. The code tells
 * refusals apart more finely than the status, as several codes share one status.
 */
namespace Backend.Api;

/// <summary>A refusal that reaches the client as its HTTP status and a JSON error body; nothing has changed when it is thrown.</summary>
internal sealed class ApiException(int status, string code, string message, TimeSpan? retryAfter = null) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    /// <summary>When a refusal of load may be tried again; sent as Retry-After.</summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;

    public static ApiException InvalidRequest(string message) => new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidRequest, message);

    /// <summary>
    /// Differs from InvalidRequest in the code alone: both give status 400 and leave RetryAfter
    /// null.
    /// </summary>
    public static ApiException InvalidArgument(string message) => new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, message);

    /// <summary>
    /// The status is 400 unless the caller names another; the code stays invalid_replay either way.
    /// </summary>
    public static ApiException InvalidReplay(string message, int status = StatusCodes.Status400BadRequest) => new(status, ErrorCodes.InvalidReplay, message);
}

/// <summary>The stable error codes of the API.</summary>
internal static class ErrorCodes
{
    /// <summary>
    /// The text identifies the refusal, so a constant may be renamed but its value must stay as it
    /// is.
    /// </summary>
    public const string MalformedJson = "malformed_json";
    public const string InvalidRequest = "invalid_request";
    public const string UnsupportedMediaType = "unsupported_media_type";
    public const string BodyTooLarge = "body_too_large";
    public const string BadRequest = "bad_request";
    public const string NotFound = "not_found";
    public const string MethodNotAllowed = "method_not_allowed";
    public const string MissingSession = "missing_session";
    public const string InvalidSession = "invalid_session";
    public const string UnknownTitle = "unknown_title";
    /// <summary>
    /// Login sends this with 404, the status a missing document gives with not_found, so only the
    /// code separates the two.
    /// </summary>
    public const string AccountNotFound = "account_not_found";
    public const string InvalidDisplayName = "invalid_display_name";
    public const string DisplayNameTaken = "display_name_taken";
    public const string UnknownFunction = "unknown_function";
    public const string InvalidArgument = "invalid_argument";
    public const string RateLimited = "rate_limited";
    public const string UnknownStatistic = "unknown_statistic";
    public const string ServerStatistic = "server_statistic";
    public const string UnearnedScore = "unearned_score";
    public const string BalanceLimit = "balance_limit";
    public const string ReplayRequired = "replay_required";
    public const string UpdateRequired = "update_required";
    public const string InvalidReplay = "invalid_replay";
    public const string QueueFull = "queue_full";
    public const string VerifierUnavailable = "verifier_unavailable";
    public const string WalletLoginUnavailable = "wallet_login_unavailable";
    public const string NotYourDocument = "not_your_document";
    public const string InternalError = "internal_error";
}
