using Microsoft.AspNetCore.Mvc;
using WalletService.OAuth;

namespace WalletService.Payments;

/// <summary>The payments API for the game backend, behind a client-credentials token with the "payments" scope.</summary>
internal static class PaymentEndpoints
{
    public static void MapPaymentEndpoints(this WebApplication app)
    {
        app.MapPost("/v0/payments", PayAsync);
        app.MapGet("/v0/payments/{id}", GetAsync);
    }

    private static async Task<IResult> PayAsync(
        HttpContext context, PaymentLedger ledger, FaultInjector faults, [FromHeader(Name = "Idempotency-Key")] string? key)
    {
        if (await BearerTokens.PaymentsClientAsync(context).ConfigureAwait(false) is not { } clientId)
            return BearerTokens.Challenge(context, ClientSeeder.PaymentsScope);
        var request = await PaymentRequest.ReadAsync(context.Request, key).ConfigureAwait(false);
        if (request is null)
            return Error(StatusCodes.Status400BadRequest, "invalid_request");
        var aborted = context.RequestAborted;

        // A known key is answered at once, with no faults: a retry is how a caller learns what happened.
        if (await ledger.FindAsync(clientId, key!, aborted).ConfigureAwait(false) is { } earlier)
            return Replay(earlier, request);
        if (await ledger.FindAccountAsync(request, aborted).ConfigureAwait(false) is not { } account)
            return Error(StatusCodes.Status404NotFound, "account_not_found");

        var draw = faults.Next();
        if (!await WaitAsync(draw.Latency, aborted).ConfigureAwait(false))
            return Results.Empty;
        // Once begun, a payment is recorded whether or not the caller is still there: a retry with the key finds out.
        var (payment, created) = await ledger.RecordAsync(clientId, key!, request, account, draw.Fail ? "wallet_unavailable" : null, CancellationToken.None)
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

    private static IResult Error(int status, string error) => Results.Json(new { error }, statusCode: status);
}
