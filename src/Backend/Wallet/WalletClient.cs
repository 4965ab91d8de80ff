using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Backend.Wallet;

/// <summary>
/// The wallet service's HTTP API as this server uses it: the token endpoint, the signed-in user and raw requests for
/// the payments API. One HttpClient serves every call; each call is bounded by the wallet timeout. The client secret
/// goes only into token request bodies.
/// </summary>
internal sealed class WalletClient : IDisposable
{
    private const int MaxAnswerBytes = 64 * 1024;
    private const int MaxShownText = 200;
    private const int MaxDisplayName = 40;

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    private readonly string clientId;
    private readonly string clientSecret;
    private readonly TimeSpan timeout;
    private readonly Operations.BackendMetrics? metrics;
    private volatile string? displayName;

    /// <param name="metrics">Counts the requests that got no usable answer; null counts nothing.</param>
    public WalletClient(Uri baseAddress, string clientId, string clientSecret, TimeSpan timeout, Operations.BackendMetrics? metrics = null)
    {
        this.metrics = metrics;
        http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
        {
            BaseAddress = baseAddress,
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        this.clientId = clientId;
        this.clientSecret = clientSecret;
        this.timeout = timeout;
    }

    public static WalletClient? For(BackendOptions options, Operations.BackendMetrics metrics) =>
        options.WalletUrl is { } url ? new WalletClient(url, options.WalletClientId, options.WalletClientSecret!, options.WalletTimeout, metrics) : null;

    /// <summary>Exchanges a wallet login's authorization code (with its PKCE verifier) for a user token.</summary>
    public Task<WalletToken> ExchangeCodeAsync(string code, string redirectUri, string codeVerifier) => TokenAsync(
    [
        new("grant_type", "authorization_code"), new("code", code), new("redirect_uri", redirectUri),
        new("client_id", clientId), new("client_secret", clientSecret), new("code_verifier", codeVerifier),
    ]);

    /// <summary>A token for the payments API (client-credentials grant).</summary>
    public Task<WalletToken> PaymentsTokenAsync() => TokenAsync(
    [
        new("grant_type", "client_credentials"), new("client_id", clientId), new("client_secret", clientSecret), new("scope", "payments"),
    ]);

    public async Task<WalletUser> GetUserAsync(string accessToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "v0/user");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        var (status, body) = await SendAsync(request).ConfigureAwait(false);
        if (status != HttpStatusCode.OK)
            throw new WalletException(WalletFault.Refused, $"The wallet service would not name the signed-in user (HTTP {(int)status}).");
        var user = Read<WalletUser>(body);
        if (user is not { Id: { Length: > 0 and <= MaxShownText }, Gamertag: { Length: > 0 and <= MaxShownText }, Email: { Length: <= MaxShownText } })
            throw Malformed();
        return user;
    }

    /// <summary>
    /// The name the wallet service announces for itself (its "v0/service" document), stripped of control characters as
    /// any text of it a player sees; null when it does not answer, or names none or one longer than a name, and the next
    /// call asks again.
    /// </summary>
    public async Task<string?> DisplayNameAsync(CancellationToken cancellationToken = default)
    {
        if (displayName is not null) return displayName;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v0/service");
            var (status, body) = await SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (status != HttpStatusCode.OK || TryRead<ServiceAnswer>(body)?.DisplayName is not { } name) return null;
            var shown = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
            return displayName = shown.Length is > 0 and <= MaxDisplayName ? shown : null;
        }
        catch (WalletException)
        {
            return null;
        }
    }

    /// <summary>Sends a request and reads its whole answer; no answer within the timeout, or no connection, is <see cref="WalletFault.Unreachable"/>.</summary>
    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(timeout);
        try
        {
            using var answer = await http.SendAsync(request, deadline.Token).ConfigureAwait(false);
            if ((int)answer.StatusCode >= 500)
                metrics?.WalletError("server_error");
            return (answer.StatusCode, await answer.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            metrics?.WalletError("unreachable");
            throw new WalletException(WalletFault.Unreachable, "The wallet service did not answer in time.", e);
        }
    }

    /// <summary>Reads an answer the caller relies on: unreadable text is <see cref="WalletFault.Malformed"/>.</summary>
    /// <summary>Whether the wallet service answers its health address with success within the timeout.</summary>
    public async Task<bool> AnswersHealthAsync(CancellationToken cancellationToken)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "health");
            return (int)(await SendAsync(request, cancellationToken).ConfigureAwait(false)).Status is >= 200 and < 300;
        }
        catch (WalletException)
        {
            return false;
        }
    }

    public static T? Read<T>(string body)
        where T : class => Parse<T>(body, out var value, out var problem) ? value : throw Malformed(problem);

    /// <summary>Reads an answer that only adds detail, such as a refusal's reason: unreadable text gives null.</summary>
    public static T? TryRead<T>(string body)
        where T : class => Parse<T>(body, out var value, out _) ? value : null;

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Json);

    /// <summary>Text from the wallet service, cut to a length and stripped of control characters before a player sees it.</summary>
    public static string Shown(string? text)
    {
        var clean = new string((text ?? "").Where(c => !char.IsControl(c)).Take(MaxShownText).ToArray());
        return clean.Length > 0 ? clean : "no reason given";
    }

    public void Dispose() => http.Dispose();

    private async Task<WalletToken> TokenAsync(KeyValuePair<string, string>[] form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "v0/oauth2/token") { Content = new FormUrlEncodedContent(form) };
        var (status, body) = await SendAsync(request).ConfigureAwait(false);
        if (status is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized)
        {
            var error = TryRead<OAuthError>(body);
            throw new WalletException(WalletFault.Refused, "The wallet service refused the login: " + Shown(error?.ErrorDescription ?? error?.Error) + ".");
        }
        if (status != HttpStatusCode.OK)
            throw new WalletException(WalletFault.Unreachable, $"The wallet service failed to answer the login (HTTP {(int)status}).");
        var token = Read<TokenAnswer>(body);
        if (token is not { AccessToken.Length: > 0 } || token.ExpiresIn is < 0 or > int.MaxValue)
            throw Malformed();
        // A token without a lifetime is used for the one call it was asked for.
        return new WalletToken(token.AccessToken, TimeSpan.FromSeconds(token.ExpiresIn ?? 0));
    }

    private static bool Parse<T>(string body, out T? value, out JsonException? problem)
        where T : class
    {
        try
        {
            (value, problem) = (JsonSerializer.Deserialize<T>(body, Json), null);
            return true;
        }
        catch (JsonException e)
        {
            (value, problem) = (null, e);
            return false;
        }
    }

    private sealed record ServiceAnswer(string? DisplayName);

    private static WalletException Malformed(Exception? inner = null) =>
        new(WalletFault.Malformed, "The wallet service gave an answer this server cannot read.", inner);
}
