using System.Net;
using System.Text;
using Backend.Wallet;

namespace Backend.Payouts;

/// <summary>
/// Pays through the wallet service's payments API with a client-credentials token, kept until shortly before it
/// expires. Each payment carries its withdrawal's idempotency key, so asking again for one withdrawal never pays twice.
/// </summary>
internal sealed class WalletPayouts(WalletClient wallet, TimeProvider clock) : IPayoutService
{
    private const string Description = "Rope Delivery withdrawal";

    /// <summary>A token is renewed this long before the wallet service would let it lapse.</summary>
    private static readonly TimeSpan RenewAhead = TimeSpan.FromSeconds(60);

    private readonly SemaphoreSlim tokenGate = new(1, 1);
    private CachedToken? cached;

    public Task<string?> WalletNameAsync(CancellationToken cancellationToken) => wallet.DisplayNameAsync(cancellationToken);

    public async Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken)
    {
        string token;
        try
        {
            token = await TokenAsync().ConfigureAwait(false);
        }
        catch (WalletException e)
        {
            return PayoutResult.Unmade(e.Message);
        }

        using var message = new HttpRequestMessage(HttpMethod.Post, "v0/payments")
        {
            Content = new StringContent(WalletClient.Write(new PaymentOrder(request.WalletUserId, request.Amount, Description)), Encoding.UTF8, "application/json"),
        };
        message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        message.Headers.Add("Idempotency-Key", request.IdempotencyKey);
        HttpStatusCode status;
        string body;
        try
        {
            (status, body) = await wallet.SendAsync(message, cancellationToken).ConfigureAwait(false);
        }
        catch (WalletException e)
        {
            return PayoutResult.Unknown(e.Message);
        }
        return Outcome(request, status, body);
    }

    private PayoutResult Outcome(PayoutRequest request, HttpStatusCode status, string body)
    {
        switch (status)
        {
            case HttpStatusCode.Created or HttpStatusCode.OK:
                var payment = WalletClient.TryRead<Payment>(body);
                // An answer about some other payment than the one asked for settles nothing.
                if (payment is not { Id.Length: > 0 } || payment.AccountId != request.WalletUserId || payment.Amount != request.Amount)
                    return PayoutResult.Unknown("The wallet service's answer does not describe this payment.");
                return payment.Status switch
                {
                    "completed" => PayoutResult.Success(payment.Id),
                    "failed" => PayoutResult.Failure(WalletClient.Shown(payment.FailureReason)),
                    _ => PayoutResult.Unknown("The wallet service reported the payment as " + WalletClient.Shown(payment.Status) + "."),
                };
            case HttpStatusCode.Conflict:
                return PayoutResult.Failure("the payment key was used before for another payment");
            case HttpStatusCode.NotFound:
                return PayoutResult.Failure("the wallet account no longer exists");
            case HttpStatusCode.BadRequest:
                return PayoutResult.Failure("the wallet service refused the request as malformed");
            case HttpStatusCode.Unauthorized:
                // The token was revoked or has lapsed early: the next attempt fetches a new one.
                cached = null;
                return PayoutResult.Unmade("the wallet service refused the server's payments login");
            default:
                return PayoutResult.Unknown($"The wallet service answered HTTP {(int)status}.");
        }
    }

    private async Task<string> TokenAsync()
    {
        await tokenGate.WaitAsync().ConfigureAwait(false);
        try
        {
            var now = clock.GetUtcNow();
            if (cached is { } token && now < token.RenewAt)
                return token.Token;
            var fresh = await wallet.PaymentsTokenAsync().ConfigureAwait(false);
            cached = new CachedToken(fresh.AccessToken, now + fresh.Lifetime - RenewAhead);
            return fresh.AccessToken;
        }
        finally
        {
            tokenGate.Release();
        }
    }

    private sealed record CachedToken(string Token, DateTimeOffset RenewAt);
}
