/*
 * Drives the wallet's login over HTTP: a browser signs up, answers the consent page, and the code
 * in the redirect is exchanged for a token that reads v0/user. Each test starts its own
 * TestWallet, so accounts, codes and the clock are not shared between tests. PKCE fixes the order:
 * NewPkce gives a verifier and its challenge, the challenge travels in the authorize address, and
 * the verifier is shown at the token endpoint. The plain flow and the code replay take their store
 * from TestPostgres.BothStores, the others use SQLite. TokenAttacks and AuthorizeCases supply the
 * rows from which two theories build their requests.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using WalletService.Tests.Fixtures;
using static TestSupport.WalletLogin;
using static WalletService.Tests.Fixtures.Login;

namespace WalletService.Tests;

/// <summary>The game's wallet login from the browser's first request to the backend's /v0/user, on a real server over each store.</summary>
public sealed class LoginFlowTests
{
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_code_flow_signs_up_asks_consent_and_answers_the_user(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var browser = wallet.NewBrowser();
        // The verifier stays with the test until the exchange. The authorize address carries the
        // challenge instead, which ties the code to whoever holds the verifier.
        var (verifier, challenge) = NewPkce();
        var state = Guid.NewGuid().ToString("D");

        var back = await SignUpAndAnswerAsync(browser, AuthorizeAddress(challenge, state), "rope_fan");

        // GetLeftPart drops the query, so the address can be compared exactly while state and code
        // are read from the query on their own.
        Assert.Equal("http://127.0.0.1:54321/wallet-login", back.GetLeftPart(UriPartial.Path));
        var query = Query(back);
        Assert.Equal(state, query["state"]);
        var (status, token) = await wallet.TokenAsync(CodeExchange(query["code"], verifier));
        Assert.Equal(200, status);
        Assert.Equal(("Bearer", "user"), (token.GetProperty("token_type").GetString(), token.GetProperty("scope").GetString()));
        // The expiry is kept in whole seconds, so the hour left can read one second short.
        Assert.InRange(token.GetProperty("expires_in").GetInt32(), 3599, 3600);

        // The token is spent as a backend would spend it, which shows that it stands for the
        // account just signed up and not merely that a token was issued.
        using var user = await wallet.GetWithTokenAsync("v0/user", token.GetProperty("access_token").GetString());
        Assert.Equal(HttpStatusCode.OK, user.StatusCode);
        var body = await user.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(("rope_fan@example.com", "rope_fan"), (body.GetProperty("email").GetString(), body.GetProperty("gamertag").GetString()));
        Assert.False(string.IsNullOrEmpty(body.GetProperty("id").GetString()));
    }

    /// <summary>
    /// Runs the authorize request twice in one browser, because the deny answer has to be seen
    /// apart from the sign-up that comes before it.
    /// </summary>
    [SkippableFact]
    public async Task The_consent_page_names_the_client_and_deny_sends_access_denied_back()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (_, challenge) = NewPkce();
        // This round leaves the browser signed in, so the next authorize request reaches the
        // consent page and not the sign-in form.
        await SignUpAndAnswerAsync(browser, AuthorizeAddress(challenge, "first"), "denier");

        await browser.GetAsync(AuthorizeAddress(challenge, "second"));
        Assert.Contains("Allow Rope Delivery?", browser.Page);
        // The state differs from the first round's, so a redirect left over from that round would
        // fail the check below.
        var back = await AnswerConsentAsync(browser, AuthorizeAddress(challenge, "second"), "deny");

        var query = Query(back);
        Assert.Equal(("access_denied", "second"), (query["error"], query["state"]));
        Assert.False(query.ContainsKey("code"));
    }

    /// <summary>
    /// Each row is a case name and the OAuth error expected, where an empty error means the
    /// exchange succeeds. The names are matched as text in the theory's switch, so a renamed row
    /// falls to its last arm and sends no secret.
    /// </summary>
    public static TheoryData<string, string> TokenAttacks() => new()
    {
        { "code used at 59 s", "" },
        { "wrong verifier", "invalid_grant" },
        { "no verifier", "invalid_request" },
        { "another client presents the code", "invalid_grant" },
        { "another redirect address", "invalid_grant" },
        { "expired code", "invalid_grant" },
        { "wrong secret", "invalid_client" },
        { "no secret", "invalid_client" },
    };

    /// <summary>
    /// Gets a good code first, then spoils one thing about its exchange, so the error can be put
    /// down to that one thing. The 59-second row is the control: it must still succeed.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TokenAttacks))]
    public async Task A_code_exchange_that_breaks_a_binding_or_comes_late_is_refused_and_issues_nothing(string attack, string error)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (verifier, challenge) = NewPkce();
        var code = Query(await SignUpAndAnswerAsync(browser, AuthorizeAddress(challenge, "s"), "target"))["code"];

        // The other client presents its own secret, so it authenticates and the refusal concerns
        // the code, hence invalid_grant and not invalid_client. The other redirect address differs
        // only in its port, 54322 for 54321: a loopback port is free to choose when asking for a
        // code, but the exchange must repeat the one chosen.
        var form = attack switch
        {
            "wrong verifier" => CodeExchange(code, NewPkce().Verifier),
            "no verifier" => CodeExchange(code, verifier).Where(f => f.Key != "code_verifier").ToDictionary(),
            "another client presents the code" => CodeExchange(code, verifier, TestWallet.OtherRedirect, TestWallet.OtherClient, TestWallet.OtherSecret),
            "another redirect address" => CodeExchange(code, verifier, "http://127.0.0.1:54322/wallet-login"),
            "expired code" or "code used at 59 s" => CodeExchange(code, verifier),
            "wrong secret" => CodeExchange(code, verifier, secret: TestWallet.GameSecret + "x"),
            _ => CodeExchange(code, verifier, secret: null),
        };
        // The wallet's clock is moved by hand, so no real time passes. A code is accepted after 59
        // s and refused after 61 s, which places its lifetime between the two; the other rows do
        // not move the clock.
        wallet.Clock.Advance(TimeSpan.FromSeconds(attack == "expired code" ? 61 : attack == "code used at 59 s" ? 59 : 0));
        var (status, body) = await wallet.TokenAsync(form);

        // The control row leaves here, since a successful answer has no error property to read.
        if (error == "")
        {
            Assert.Equal(200, status);
            return;
        }
        Assert.Equal(error, body.GetProperty("error").GetString());
        // Failed client authentication answers 401. A bad grant or a malformed request answers
        // 400.
        Assert.Equal(error == "invalid_client" ? 401 : 400, status);
        Assert.False(body.TryGetProperty("access_token", out _));
    }

    /// <summary>
    /// Exchanges one code twice with the same correct details, then tries the first token again.
    /// Both the code's use and the token's revocation must be stored, so each store is tried.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_replayed_code_is_refused_and_revokes_the_token_of_its_first_use(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var browser = wallet.NewBrowser();
        var (verifier, challenge) = NewPkce();
        var code = Query(await SignUpAndAnswerAsync(browser, AuthorizeAddress(challenge, "s"), "replayed"))["code"];

        var (_, first) = await wallet.TokenAsync(CodeExchange(code, verifier));
        var token = first.GetProperty("access_token").GetString();
        // The token is shown to work before the replay. Without this step the 401 at the end could
        // come from a token that was never good.
        using (var before = await wallet.GetWithTokenAsync("v0/user", token))
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        var (status, second) = await wallet.TokenAsync(CodeExchange(code, verifier));

        Assert.Equal((400, "invalid_grant"), (status, second.GetProperty("error").GetString()));
        using var after = await wallet.GetWithTokenAsync("v0/user", token);
        Assert.Equal(HttpStatusCode.Unauthorized, after.StatusCode);
    }

    /// <summary>How the authorization endpoint answers: the sign-in page, an error sent back to the client, or an error page of its own.</summary>
    public enum Answer
    {
        /// <summary>
        /// Status 200 with the sign-in form: client, address and challenge have all been accepted.
        /// </summary>
        SignInPage,
        /// <summary>
        /// For requests whose client and redirect address are accepted but whose PKCE values are
        /// not, so the client can be told at its own address.
        /// </summary>
        ErrorRedirect,
        /// <summary>
        /// For an unknown client or an address not accepted for it. No Location is sent, because
        /// the browser would otherwise be led to an unproven address.
        /// </summary>
        ErrorPage,
    }

    public static TheoryData<string, string, string?, string, Answer> AuthorizeCases() => new()
    {
        // redirect address, client, code_challenge_method, the challenge sent ("yes": a real one, "none": none, else this one), expected answer
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", "yes", Answer.SignInPage },
        { "http://127.0.0.1/wallet-login", "rope-delivery", "S256", "yes", Answer.SignInPage },
        { "io.ropedelivery.game:/wallet-login", "rope-delivery", "S256", "yes", Answer.SignInPage },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", null, "none", Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "plain", "yes", Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "no-such-client", "S256", "yes", Answer.ErrorPage },
        { "https://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "http://127.0.0.2:61000/wallet-login", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "http://localhost:61000/wallet-login", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "http://127.0.0.1:61000/wallet-login/", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "http://127.0.0.1:61000/other", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "io.ropedelivery.game:/other", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        { "http://other.example/callback", TestWallet.OtherClient, "S256", "yes", Answer.ErrorPage },
        { "http://evil.example/wallet-login", "rope-delivery", "S256", "yes", Answer.ErrorPage },
        // a challenge given as it stands: too short to hold a hash, too long, or outside the unreserved alphabet
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", "abcde", Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('A', 42), Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('A', 129), Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('A', 42) + "%2B", Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('A', 42) + "=", Answer.ErrorRedirect },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('A', 40) + "-._~", Answer.SignInPage },
        { "http://127.0.0.1:61000/wallet-login", "rope-delivery", "S256", new string('z', 128), Answer.SignInPage },
    };

    /// <summary>
    /// The browser here is not signed in, so an error answer in place of the sign-in page shows
    /// that the request is checked before the user is asked for anything.
    /// </summary>
    [SkippableTheory, MemberData(nameof(AuthorizeCases))]
    public async Task The_authorization_endpoint_checks_client_redirect_address_and_pkce_before_anything_else(
        string redirect, string client, string? method, string challenge, Answer answer)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (_, realChallenge) = NewPkce();

        // "yes" is swapped for a fresh real challenge. "none" leaves the parameter out altogether,
        // which is a different case from sending a bad value.
        using var response = await browser.GetAsync(AuthorizeAddress(challenge == "yes" ? realChallenge : challenge, "st", redirect, client, method,
            withChallenge: challenge != "none"));

        switch (answer)
        {
            case Answer.SignInPage:
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Contains("<form method=\"post\" action=\"/account/sign-in\">", browser.Page);
                break;
            case Answer.ErrorRedirect:
                Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
                // OriginalString is compared because a parsed Uri may be normalised. The added "?"
                // makes sure that nothing follows the registered path except the query.
                Assert.StartsWith(redirect + "?", response.Headers.Location!.OriginalString);
                var query = Query(response.Headers.Location!);
                Assert.Equal(("invalid_request", "st"), (query["error"], query["state"]));
                Assert.False(query.ContainsKey("code"));
                break;
            default:
                Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
                // A 400 with a Location header would still give away an address to follow, so its
                // absence is checked as well as the status.
                Assert.Null(response.Headers.Location);
                Assert.Contains("This sign-in request cannot be served", browser.Page);
                break;
        }
    }

    /// <summary>
    /// Covers two forms, sign-in and consent. Each post is complete and correct except for the
    /// token, so the missing token is the only reason left for a refusal.
    /// </summary>
    [SkippableFact]
    public async Task Forms_posted_without_their_antiforgery_token_are_refused_and_change_nothing()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (_, challenge) = NewPkce();
        var authorize = AuthorizeAddress(challenge, "s");
        await SignUpAndAnswerAsync(browser, authorize, "forged");
        // A second browser with no session of its own, so a sign-in that slipped through would
        // show up in it.
        var attacker = wallet.NewBrowser();

        using var signIn = await attacker.PostAsync("account/sign-in", Fields(("email", "forged@example.com"), ("password", Password), ("returnUrl", "/wallet")), withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, signIn.StatusCode);
        // The wallet page redirects a browser that is not signed in, which proves that the refused
        // post opened no session.
        Assert.Equal(HttpStatusCode.Redirect, (await attacker.GetAsync("wallet")).StatusCode);

        await browser.GetAsync(authorize);
        // The hidden fields of the real consent page are sent back without the antiforgery field,
        // and the decision is added as the page's button would add it.
        var consent = browser.HiddenFields().Where(f => f.Key != "__RequestVerificationToken").Append(new("decision", "allow"));
        using var allow = await browser.PostAsync("v0/oauth2/authorize", consent, withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, allow.StatusCode);
        // The code travels in the redirect, so no Location means that no code left the server.
        Assert.Null(allow.Headers.Location);
    }

    /// <summary>
    /// The limit is lowered to 3 a minute so that the fourth post meets it. The account does not
    /// exist, which shows that refused attempts on unknown addresses count too.
    /// </summary>
    [SkippableFact]
    public async Task A_sign_in_flood_is_answered_429()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite, o => o with { SignInAttemptsPerMinute = 3 });
        var browser = wallet.NewBrowser();
        // Loads the form first, since the posts below need its antiforgery token; without it they
        // would be answered 400.
        await browser.GetAsync("account/sign-in");

        var statuses = new List<HttpStatusCode>();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            using var response = await browser.PostAsync("account/sign-in", Fields(("email", "nobody@example.com"), ("password", "guess-" + attempt), ("returnUrl", "/wallet")));
            statuses.Add(response.StatusCode);
        }

        // Attempts 0 to 2 are judged on their password and get 401. Attempt 3 is over the limit
        // and gets 429.
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests], statuses);
    }
}
