/*
 * Maps a listing of floats and a funding of one under a single route group, whose filter checks
 * the bearer key before either handler runs. A funding passes the key check, the strict body read
 * and the range check, and only then reaches FloatLedger, whose outcome picks the status code.
 * Nothing is kept here between requests.
 */
using Microsoft.AspNetCore.Mvc;
using WalletService.Hosting;
using WalletService.Payments;

namespace WalletService.Floats;

/// <summary>
/// The operator API: every client's float, and funding one. Served only when an operator key is set, and only to a
/// request that carries it; everything else is answered 401 and changes nothing.
/// </summary>
internal static class OperatorEndpoints
{
    public static void MapOperatorEndpoints(this WebApplication app, OperatorKey key)
    {
        // FundAsync reads the body itself instead of binding it, so a request refused here never
        // has its body parsed.
        var floats = app.MapGroup("/v0/operator/floats").AddEndpointFilter(async (context, next) =>
            key.Admits(context.HttpContext) ? await next(context).ConfigureAwait(false) : Challenge(context.HttpContext));
        floats.MapGet("", async (FloatLedger ledger, HttpContext context) =>
            Results.Ok(new { floats = (await ledger.FloatsAsync(context.RequestAborted).ConfigureAwait(false)).Select(View) }));
        floats.MapPost("{clientId}", FundAsync);
    }

    /// <summary>
    /// The key is nullable so that a missing header reaches the check below and gets the API's own
    /// JSON error.
    /// </summary>
    private static async Task<IResult> FundAsync(HttpContext context, FloatLedger ledger, string clientId, [FromHeader(Name = "Idempotency-Key")] string? key)
    {
        if (!PaymentRequest.IsValidKey(key))
            return StrictJson.Error(StatusCodes.Status400BadRequest, "invalid_request", PaymentRequest.KeyProblem);
        var (body, problem) = await StrictJson.ReadAsync<FundingRequest>(context.Request).ConfigureAwait(false);
        if (body is null)
            return StrictJson.Error(StatusCodes.Status400BadRequest, "invalid_request", problem);
        // A body without sats, such as {}, deserializes to 0 and is refused here; FloatLedger
        // would throw on it instead.
        if (body.Sats is < 1 or > FloatLedger.MaxFloat)
            return StrictJson.Error(StatusCodes.Status400BadRequest, "invalid_request", $"The sats must be 1 to {FloatLedger.MaxFloat}.");

        // Once begun, a funding is recorded whether or not the caller is still there: a retry with the key finds out.
        var funding = await ledger.FundAsync(clientId, key!, body.Sats, FundingSources.OperatorApi, CancellationToken.None).ConfigureAwait(false);
        // The float shown is the current one, even for a replay: funding 500 onto 1000 answers 201
        // with 1500; after a payment of 200, the same retry answers 200 with 1300, and one asking
        // for 600 gets 409.
        return funding.Outcome switch
        {
            FundingOutcome.Funded => Results.Json(View(clientId, funding.Float), statusCode: StatusCodes.Status201Created),
            FundingOutcome.Replayed => Results.Ok(View(clientId, funding.Float)),
            FundingOutcome.KeyReused => Error(StatusCodes.Status409Conflict, "idempotency_key_reused"),
            FundingOutcome.UnknownClient => Error(StatusCodes.Status404NotFound, "client_not_found"),
            FundingOutcome.OverMax => Error(StatusCodes.Status422UnprocessableEntity, "float_over_max"),
            _ => throw new InvalidOperationException("A funding outcome without an answer: " + funding.Outcome),
        };
    }

    private static object View(ClientFloat clientFloat) => View(clientFloat.ClientId, clientFloat.Balance);

    /// <summary>
    /// The @ only escapes the C# keyword; the JSON field is "float".
    /// </summary>
    private static object View(string clientId, long sats) => new { clientId, @float = sats };

    private static IResult Challenge(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Results.StatusCode(StatusCodes.Status401Unauthorized);
    }

    private static IResult Error(int status, string error) => StrictJson.Error(status, error);

    private sealed record FundingRequest(long Sats);
}
