using System.Net;
using System.Text;
using Backend.Wallet;

namespace Backend.Payouts;

/// <summary>
/// Pays through the wallet service's payments API with a client-credentials token, kept until shortly before it
/// expires. Each payment carries its withdrawal's idempotency key, so asking again for one withdrawal never pays twice.
/// Callers needing a token while one is being fetched share that fetch, so none waits behind another's network wait;
/// when it fails, each of them answers <see cref="PayoutOutcome.NotAsked"/> and the next caller fetches afresh.
/// </summary>
internal sealed class WalletPayouts(WalletClient wallet, TimeProvider clock) : IPayoutService
{
    private const string Description = "Rope Delivery withdrawal";

    /// <summary>A token is renewed this long before the wallet service would let it lapse.</summary>
    private static readonly TimeSpan RenewAhead = TimeSpan.FromSeconds(60);

    /// <summary>Guards the two fields below only; never held across a wait.</summary>
    private readonly Lock tokenGate = new();
    private CachedToken? cached;
    private Task<CachedToken>? fetching;

    public Task<string?> WalletNameAsync(CancellationToken cancellationToken) => wallet.DisplayNameAsync(cancellationToken);

    public Task<PayoutResult> PayAsync(PayoutRequest request, CancellationToken cancellationToken) =>
        SendAsync("v0/payments", request, cancellationToken);

    public Task<PayoutResult> LookUpAsync(PayoutRequest request, CancellationToken cancellationToken) =>
        SendAsync("v0/payments/lookup", request, cancellationToken);

    /// <summary>A payment or a look-up: the same body, key and answers.</summary>
    private async Task<PayoutResult> SendAsync(string path, PayoutRequest request, CancellationToken cancellationToken)
    {
        string token;
        try
        {
            token = (await TokenAsync().WaitAsync(cancellationToken).ConfigureAwait(false)).Token;
        }
        catch (WalletException e)
        {
            return PayoutResult.NotAsked(e.Message);
        }

        using var message = new HttpRequestMessage(HttpMethod.Post, path)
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
        return Outcome(request, token, status, body);
    }

    private PayoutResult Outcome(PayoutRequest request, string token, HttpStatusCode status, string body)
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
                Forget(token);
                return PayoutResult.NotAsked("the wallet service refused the server's payments login");
            default:
                return PayoutResult.Unknown($"The wallet service answered HTTP {(int)status}.");
        }
    }

    /// <summary>The kept token while it is fresh, else the fetch in flight, else a new fetch.</summary>
    private Task<CachedToken> TokenAsync()
    {
        lock (tokenGate)
        {
            if (cached is { } token && clock.GetUtcNow() < token.RenewAt)
                return Task.FromResult(token);
            // A finished fetch (failed, or its token since gone stale) is never handed out again.
            if (fetching is not { IsCompleted: false })
                fetching = FetchAsync();
            return fetching;
        }
    }

    private async Task<CachedToken> FetchAsync()
    {
        // The caller holds the gate: the request goes out once it has let go.
        await Task.Yield();
        var asked = clock.GetUtcNow();
        var fresh = await wallet.PaymentsTokenAsync().ConfigureAwait(false);
        var token = new CachedToken(fresh.AccessToken, asked + fresh.Lifetime - RenewAhead);
        lock (tokenGate)
            cached = token;
        return token;
    }

    /// <summary>Drops the kept token when it is the one the wallet service turned away, not one fetched since.</summary>
    private void Forget(string token)
    {
        lock (tokenGate)
        {
            if (cached?.Token == token)
                cached = null;
        }
    }

    private sealed record CachedToken(string Token, DateTimeOffset RenewAt);
}
