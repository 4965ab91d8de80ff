using System.Net;
using ServerHosting;
using System.Text.RegularExpressions;
using WalletService.Hosting;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>
/// Behind a TLS proxy the wallet believes X-Forwarded-For and X-Forwarded-Proto from the proxies its settings name,
/// and from no one else; and it listens on plain http beyond loopback only when told a proxy terminates TLS.
/// </summary>
public sealed partial class ForwardedHeaderTests
{
    private const string SessionCookie = "wallet.session";

    public static TheoryData<string?, bool> Proxies() => new()
    {
        // TrustedProxies (null: the default, loopback), whether the tests' loopback requests are believed
        { null, true },
        { "127.0.0.1", true },
        { "127.0.0.0/8", true },
        { "192.0.2.10", false },
        { "192.0.2.0/24", false },
    };

    [SkippableTheory, MemberData(nameof(Proxies))]
    public async Task Cookies_are_secure_behind_a_believed_tls_proxy_and_the_sign_in_limit_counts_its_clients(string? trusted, bool believed)
    {
        // The account is made first on a server of its own; a sign-up signs nobody in, so the session comes from a sign-in.
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        await wallet.SignUpAsync("proxied");
        await wallet.Server.StopAsync();
        await using var server = await WalletHost.StartAsync(wallet.Options with
        {
            SignInAttemptsPerMinute = 2,
            TrustedProxies = trusted is null ? wallet.Options.TrustedProxies : ProxyHeaders.Parse([trusted])!,
        });
        using var proxy = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = server.BaseAddress };

        // A sign-in through the proxy, which reached the browser over https.
        using var form = await proxy.SendAsync(Forwarded(HttpMethod.Get, "account/sign-in", "198.51.100.7"));
        var antiforgery = Assert.Single(CookiesOf(form));
        var token = AntiforgeryField().Match(await form.Content.ReadAsStringAsync()).Groups[1].Value;
        var signIn = Forwarded(HttpMethod.Post, "account/sign-in", "198.51.100.7");
        signIn.Headers.Add("Cookie", antiforgery.Split(';')[0]);
        signIn.Content = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = token, ["email"] = "proxied@example.com", ["password"] = WalletLogin.Password, ["returnUrl"] = "/wallet",
        });
        using var signedIn = await proxy.SendAsync(signIn);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var session = Assert.Single(CookiesOf(signedIn), c => c.StartsWith(SessionCookie + "=", StringComparison.Ordinal));

        // Two more posts from that client use up its limit; a post from another client behind the same proxy does not.
        var statuses = new List<HttpStatusCode>();
        foreach (var client in new[] { "198.51.100.7", "198.51.100.7", "198.51.100.8" })
        {
            using var post = await proxy.SendAsync(Forwarded(HttpMethod.Post, "account/sign-in", client, new FormUrlEncodedContent([])));
            statuses.Add(post.StatusCode);
        }

        Assert.Equal(believed, IsSecure(antiforgery));
        Assert.Equal(believed, IsSecure(session));
        // The sign-in took the first permit of its client. A post without its form token is refused (400) when the
        // limit lets it through at all.
        Assert.Equal(believed
            ? [HttpStatusCode.BadRequest, HttpStatusCode.TooManyRequests, HttpStatusCode.BadRequest]
            : [HttpStatusCode.BadRequest, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    public static TheoryData<string, bool, string?> ListenAddresses() => new()
    {
        // urls, BehindTlsProxy, what the refusal says (null: accepted)
        { "http://127.0.0.1:5090", false, null },
        { "http://[::1]:5090", false, null },
        { "http://0.0.0.0:5090", false, "plain http beyond loopback" },
        { "http://127.0.0.1:5090;http://192.0.2.1:5091", false, "plain http beyond loopback" },
        { "http://0.0.0.0:5090", true, null },
        { "https://0.0.0.0:5443", false, "CertificatePath must name" },
    };

    [Theory, MemberData(nameof(ListenAddresses))]
    public void Plain_http_listens_only_on_loopback_unless_a_proxy_terminates_tls(string urls, bool behindTlsProxy, string? refusal)
    {
        var options = new WalletOptions { Urls = urls, BehindTlsProxy = behindTlsProxy, Clients = [ClientRegistration.Game(TestWallet.GameSecret)] };

        var error = Record.Exception(options.Validate);

        if (refusal is null)
            Assert.Null(error);
        else
            Assert.Contains(refusal, Assert.IsType<ArgumentException>(error).Message, StringComparison.Ordinal);
    }

    private static HttpRequestMessage Forwarded(HttpMethod method, string path, string client, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        request.Headers.Add("X-Forwarded-For", client);
        request.Headers.Add("X-Forwarded-Proto", "https");
        return request;
    }

    private static List<string> CookiesOf(HttpResponseMessage response) =>
        response.Headers.TryGetValues("Set-Cookie", out var cookies) ? [.. cookies] : [];

    private static bool IsSecure(string setCookie) =>
        setCookie.Split(';', StringSplitOptions.TrimEntries).Any(part => part.Equals("secure", StringComparison.OrdinalIgnoreCase));

    [GeneratedRegex("name=\"__RequestVerificationToken\" value=\"([^\"]+)\"")]
    private static partial Regex AntiforgeryField();
}
