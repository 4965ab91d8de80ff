using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Backend.Tests.Fixtures;

/// <summary>What the stand-in does to payments with a new key; known keys are always answered at once, as the wallet service does.</summary>
[Flags]
public enum PaymentFaults
{
    None = 0,

    /// <summary>New payments are refused by the service (status failed).</summary>
    Fail = 1,

    /// <summary>New keys are answered 409, as if used before for another payment.</summary>
    Conflict = 2,

    /// <summary>New payments are made (or failed) and then never answered.</summary>
    Hold = 4,

    /// <summary>Every payments request is answered 500 and nothing is made.</summary>
    ServerError = 8,

    /// <summary>The payments tokens handed out so far are revoked: every payments request is answered 401.</summary>
    Unauthorized = 16,

    /// <summary>A payments token request is held until its caller gives up or <see cref="WalletStandIn.EndTokenOutage"/> answers it 503.</summary>
    TokenOutage = 32,
}

/// <summary>
/// A small loopback stand-in of the wallet service's HTTP API: the token endpoint (authorization code with its
/// verifier, client credentials), the signed-in user, payments with idempotency keys and their look-up by key.
/// </summary>
public sealed class WalletStandIn : IAsyncDisposable
{
    public const string ClientId = "rope-delivery";
    public const string ClientSecret = "stand-in-secret-0123456789";
    public const string RedirectUri = "http://127.0.0.1/wallet-login";

    private readonly WebApplication app;
    private readonly CancellationTokenSource closing = new();
    private readonly ConcurrentDictionary<string, (string Account, string Verifier)> codes = new();
    private readonly ConcurrentDictionary<string, string> userTokens = new();
    private readonly ConcurrentDictionary<string, bool> paymentTokens = new();
    private readonly ConcurrentDictionary<string, Account> accounts = new();
    private readonly ConcurrentDictionary<string, StandInPayment> payments = new();
    private readonly ConcurrentQueue<string> keysSeen = new();
    private readonly object paymentLock = new();
    private int tokenRequests;
    private int paymentRequests;
    private int lookUps;
    private TaskCompletionSource outageEnd = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource tokenHeld = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private WalletStandIn(WebApplication app) => this.app = app;

    public Uri BaseAddress { get; private set; } = null!;

    public PaymentFaults Faults { get; set; }

    /// <summary>The user endpoint answers 401 to every token.</summary>
    public bool RefuseUsers { get; set; }

    public int TokenRequests => Volatile.Read(ref tokenRequests);

    public int PaymentRequests => Volatile.Read(ref paymentRequests);

    public int LookUps => Volatile.Read(ref lookUps);

    /// <summary>Completes once a payments token request is held by <see cref="PaymentFaults.TokenOutage"/>.</summary>
    public Task TokenHeld
    {
        get
        {
            lock (paymentLock)
                return tokenHeld.Task;
        }
    }

    /// <summary>Ends the token outage: the token requests held are answered 503, and later ones get tokens.</summary>
    public void EndTokenOutage()
    {
        lock (paymentLock)
        {
            Faults &= ~PaymentFaults.TokenOutage;
            outageEnd.TrySetResult();
            outageEnd = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            tokenHeld = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public IReadOnlyCollection<StandInPayment> Payments => [.. payments.Values];

    /// <summary>The idempotency key of every payments request, in order of arrival.</summary>
    public IReadOnlyList<string> KeysSeen => [.. keysSeen];

    public static async Task<WalletStandIn> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var standIn = new WalletStandIn(builder.Build());
        standIn.Map();
        await standIn.app.StartAsync();
        standIn.BaseAddress = new Uri(standIn.app.Urls.First().TrimEnd('/') + "/");
        return standIn;
    }

    public void AddAccount(string id, string email, string gamertag) => accounts[id] = new Account(id, email, gamertag);

    /// <summary>An authorization code for the account, as the consent page would hand one out; it works once.</summary>
    public string IssueCode(string accountId, string verifier)
    {
        var code = "code-" + Guid.NewGuid().ToString("N");
        codes[code] = (accountId, verifier);
        return code;
    }

    /// <summary>The sats paid to each account: only completed payments count.</summary>
    public IReadOnlyDictionary<string, long> PaidByAccount() =>
        Payments.Where(p => p.Status == "completed").GroupBy(p => p.AccountId).ToDictionary(g => g.Key, g => (long)g.Sum(p => p.Amount));

    public async ValueTask DisposeAsync()
    {
        await closing.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        closing.Dispose();
    }

    private void Map()
    {
        app.MapPost("/v0/oauth2/token", async (HttpContext context) =>
        {
            Interlocked.Increment(ref tokenRequests);
            var form = await context.Request.ReadFormAsync();
            if (form["client_id"] != ClientId || form["client_secret"] != ClientSecret)
                return OAuthError(401, "invalid_client");
            switch (form["grant_type"].ToString())
            {
                case "authorization_code":
                    if (!codes.TryRemove(form["code"].ToString(), out var grant) || grant.Verifier != form["code_verifier"] || form["redirect_uri"] != RedirectUri)
                        return OAuthError(400, "invalid_grant");
                    return Token(userTokens, grant.Account, "user");
                case "client_credentials" when form["scope"] == "payments":
                    if (Faults.HasFlag(PaymentFaults.TokenOutage))
                        return await HoldTokenAsync(context);
                    return Token(paymentTokens, true, "payments");
                default:
                    return OAuthError(400, "unsupported_grant_type");
            }
        });
        app.MapGet("/v0/user", (HttpContext context) =>
            !RefuseUsers && userTokens.TryGetValue(BearerOf(context), out var id) && accounts.TryGetValue(id, out var account)
                ? Results.Json(new { id = account.Id, email = account.Email, gamertag = account.Gamertag })
                : Results.StatusCode(401));
        app.MapPost("/v0/payments", (Func<HttpContext, Task<IResult>>)PayAsync);
        app.MapPost("/v0/payments/lookup", (Func<HttpContext, Task<IResult>>)LookUpAsync);
    }

    /// <summary>Answers from the payments made; a key never seen is closed with a failed payment, as the wallet service does. Faults other than the login's play no part.</summary>
    private async Task<IResult> LookUpAsync(HttpContext context)
    {
        Interlocked.Increment(ref lookUps);
        if (!paymentTokens.ContainsKey(BearerOf(context)) || Faults.HasFlag(PaymentFaults.Unauthorized))
            return Results.StatusCode(401);
        if (Faults.HasFlag(PaymentFaults.ServerError))
            return Results.StatusCode(500);
        var key = context.Request.Headers["Idempotency-Key"].ToString();
        var order = await JsonSerializer.DeserializeAsync<JsonElement>(context.Request.Body);
        var accountId = order.GetProperty("accountId").GetString()!;
        var amount = order.GetProperty("amount").GetInt32();
        lock (paymentLock)
        {
            if (payments.TryGetValue(key, out var known))
                return known.AccountId == accountId && known.Amount == amount
                    ? Results.Json(known, statusCode: 200)
                    : Results.Json(new { error = "idempotency_key_reused" }, statusCode: 409);
            var closedKey = new StandInPayment(Guid.NewGuid().ToString("N"), accountId, amount, "failed", "closed_by_lookup", key,
                DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            payments[key] = closedKey;
            return Results.Json(closedKey, statusCode: 201);
        }
    }

    private async Task<IResult> PayAsync(HttpContext context)
    {
        Interlocked.Increment(ref paymentRequests);
        if (!paymentTokens.ContainsKey(BearerOf(context)) || Faults.HasFlag(PaymentFaults.Unauthorized))
            return Results.StatusCode(401);
        var key = context.Request.Headers["Idempotency-Key"].ToString();
        keysSeen.Enqueue(key);
        if (Faults.HasFlag(PaymentFaults.ServerError))
            return Results.StatusCode(500);
        var order = await JsonSerializer.DeserializeAsync<JsonElement>(context.Request.Body);
        var accountId = order.GetProperty("accountId").GetString()!;
        var amount = order.GetProperty("amount").GetInt32();
        if (key.Length is 0 or > 200 || amount is < 1 or > 1_000_000)
            return Results.Json(new { error = "invalid_request" }, statusCode: 400);

        StandInPayment payment;
        lock (paymentLock)
        {
            if (payments.TryGetValue(key, out var known))
                return known.AccountId == accountId && known.Amount == amount
                    ? Results.Json(known, statusCode: 200)
                    : Results.Json(new { error = "idempotency_key_reused" }, statusCode: 409);
            if (Faults.HasFlag(PaymentFaults.Conflict))
                return Results.Json(new { error = "idempotency_key_reused" }, statusCode: 409);
            if (!accounts.ContainsKey(accountId))
                return Results.Json(new { error = "account_not_found" }, statusCode: 404);
            var failed = Faults.HasFlag(PaymentFaults.Fail);
            payment = new StandInPayment(Guid.NewGuid().ToString("N"), accountId, amount, failed ? "failed" : "completed",
                failed ? "insufficient_funds" : null, key, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            payments[key] = payment;
        }
        if (Faults.HasFlag(PaymentFaults.Hold))
            return await HoldAsync(context); // the payment stays made and unanswered
        return Results.Json(payment, statusCode: 201);
    }

    /// <summary>Holds a payments token request until the outage ends (then 503) or its caller gives up; <see cref="TokenHeld"/> tells it arrived.</summary>
    private async Task<IResult> HoldTokenAsync(HttpContext context)
    {
        Task ended;
        lock (paymentLock)
        {
            ended = outageEnd.Task;
            tokenHeld.TrySetResult();
        }
        await Task.WhenAny(ended, HoldAsync(context));
        return Results.StatusCode(503);
    }

    /// <summary>Leaves the request unanswered until its caller gives up or the stand-in closes.</summary>
    private async Task<IResult> HoldAsync(HttpContext context)
    {
        using var held = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, closing.Token);
        try
        {
            await Task.Delay(Timeout.Infinite, held.Token);
        }
        catch (OperationCanceledException)
        {
            // Gone unanswered, as meant.
        }
        return Results.Empty;
    }

    private static IResult Token<T>(ConcurrentDictionary<string, T> issued, T holder, string scope)
    {
        var token = scope + "-" + Guid.NewGuid().ToString("N");
        issued[token] = holder;
        return Results.Json(new Dictionary<string, object> { ["access_token"] = token, ["token_type"] = "Bearer", ["expires_in"] = 3600, ["scope"] = scope });
    }

    private static IResult OAuthError(int status, string error) =>
        Results.Json(new Dictionary<string, string> { ["error"] = error, ["error_description"] = "stand-in refuses: " + error }, statusCode: status);

    private static string BearerOf(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "";
    }

    private sealed record Account(string Id, string Email, string Gamertag);
}

/// <summary>A payment as the wallet service describes it (camelCase on the wire).</summary>
public sealed record StandInPayment(string Id, string AccountId, int Amount, string Status, string? FailureReason, string IdempotencyKey, string CreatedAt);
