using Microsoft.AspNetCore.Mvc;
using WalletService.Hosting;
using WalletService.OAuth;

namespace WalletService.Payments;

/// <summary>The payments API for the game backend, behind a client-credentials token with the "payments" scope.</summary>
internal static class PaymentEndpoints
{
    public static void MapPaymentEndpoints(this WebApplication app)
    {
        app.MapPost("/v0/payments", PayAsync);
        app.MapPost("/v0/payments/lookup", LookUpAsync);
        app.MapGet("/v0/payments/{id}", GetAsync);
    }

    private static Task<IResult> PayAsync(
        HttpContext context, PaymentLedger ledger, FaultInjector faults, [FromHeader(Name = "Idempotency-Key")] string? key) =>
        ForNewKeyAsync(context, ledger, key, async (clientId, request, account) =>
        {
            var aborted = context.RequestAborted;
            var draw = faults.Next();
            if (!await WaitAsync(draw.Latency, aborted).ConfigureAwait(false))
                return Results.Empty;
            // Once begun, a payment is recorded whether or not the caller is still there: a retry with the key finds out.
            var (payment, created) = await ledger.RecordAsync(clientId, key!, request, account, draw.Fail ? FaultInjector.FailureReason : null, CancellationToken.None)
                .ConfigureAwait(false);
            if (!created)
                return Replay(payment, request);
            var view = payment.ToView();
            if (draw.Hold > TimeSpan.Zero)
            {
                faults.RaiseHeld(view);
                var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
                using var either = CancellationTokenSource.CreateLinkedTokenSource(aborted, stopping);
                if (!await WaitAsync(draw.Hold, either.Token).ConfigureAwait(false))
                    return Results.Empty;
            }
            return Results.Json(view, statusCode: StatusCodes.Status201Created);
        });

    /// <summary>
    /// What became of the payment of a key, without making one: a key never seen is recorded as a failed payment
    /// (<see cref="PaymentLedger.ClosedByLookup"/>), so that "no payment" stays true for every later request with it,
    /// one racing this look-up included. Faults play no part: the look-up is how a caller settles what a fault hid.
    /// </summary>
    private static Task<IResult> LookUpAsync(HttpContext context, PaymentLedger ledger, [FromHeader(Name = "Idempotency-Key")] string? key) =>
        ForNewKeyAsync(context, ledger, key, async (clientId, request, account) =>
        {
            var (payment, created) = await ledger.RecordAsync(clientId, key!, request, account, PaymentLedger.ClosedByLookup, CancellationToken.None)
                .ConfigureAwait(false);
            return created ? Results.Json(payment.ToView(), statusCode: StatusCodes.Status201Created) : Replay(payment, request);
        });

    /// <summary>
    /// The checks a payment and a look-up share: the payments token, a well-formed key and body, a known key answered
    /// at once and with no faults (a retry is how a caller learns what happened), and the account; then
    /// <paramref name="record"/> answers for the new key.
    /// </summary>
    private static async Task<IResult> ForNewKeyAsync(HttpContext context, PaymentLedger ledger, string? key,
        Func<string, PaymentRequest, Account, Task<IResult>> record)
    {
        if (await BearerTokens.PaymentsClientAsync(context).ConfigureAwait(false) is not { } clientId)
            return BearerTokens.Challenge(context, ClientSeeder.PaymentsScope);
        var (request, problem) = await PaymentRequest.ReadAsync(context.Request, key).ConfigureAwait(false);
        if (request is null)
            return StrictJson.Error(StatusCodes.Status400BadRequest, "invalid_request", problem);
        var aborted = context.RequestAborted;
        if (await ledger.FindAsync(clientId, key!, aborted).ConfigureAwait(false) is { } earlier)
            return Replay(earlier, request);
        if (await ledger.FindAccountAsync(request, aborted).ConfigureAwait(false) is not { } account)
            return Error(StatusCodes.Status404NotFound, "account_not_found");
        return await record(clientId, request, account).ConfigureAwait(false);
    }

    private static async Task<IResult> GetAsync(HttpContext context, PaymentLedger ledger, string id)
    {
        if (await BearerTokens.PaymentsClientAsync(context).ConfigureAwait(false) is not { } clientId)
            return BearerTokens.Challenge(context, ClientSeeder.PaymentsScope);
        return Guid.TryParse(id, out var paymentId) && await ledger.FindAsync(clientId, paymentId, context.RequestAborted).ConfigureAwait(false) is { } payment
            ? Results.Ok(payment.ToView())
            : Error(StatusCodes.Status404NotFound, "payment_not_found");
    }

    /// <summary>Waits out a fault's delay; false when the caller gave up or the server is stopping, and no one is left to answer.</summary>
    private static async Task<bool> WaitAsync(TimeSpan delay, CancellationToken cancellationToken)
    {
        if (delay <= TimeSpan.Zero)
            return true;
        try
        {
            await Task.Delay(delay, cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static IResult Replay(Payment earlier, PaymentRequest request) =>
        PaymentLedger.SameRequest(earlier, request)
            ? Results.Ok(earlier.ToView())
            : Error(StatusCodes.Status409Conflict, "idempotency_key_reused");

    private static IResult Error(int status, string error) => StrictJson.Error(status, error);
}
