/*
 * Tests the wallet login, from drawing the PKCE verifier to recording the linked wallet. A login
 * stores its verifier and state in the preferences, announces state and challenge to the backend,
 * and opens the browser once that is accepted. The browser comes back through a loopback listener
 * or the link scheme; a return with the stored state and a code leads to a getUserData request,
 * whose answer completes the login. Replies reach the game only when a test delivers them, so the
 * number and order of deliveries decide which step has been reached. The tests read the stored
 * state back from the preferences to build matching returns.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

public sealed class WalletLoginTests
{
    /// <summary>
    /// The port is left open because it differs from run to run; host and path are fixed, and the
    /// anchors rule out a query or trailing slash.
    /// </summary>
    private const string LoopbackRedirect = @"^http://127\.0\.0\.1:\d+/wallet-login$";
    /// <summary>
    /// The hyphenated lower-case form of a GUID.
    /// </summary>
    private const string StateForm = "^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$";

    /// <summary>
    /// 32 bytes are 256 bits, and at 6 bits a character that takes 43 characters (42 would hold
    /// only 252) once the padding is dropped. The draws must also differ from one another.
    /// </summary>
    [Fact]
    public void A_fresh_verifier_is_43_base64url_characters_and_its_challenge_is_the_s256_transform()
    {
        var verifiers = new HashSet<string>();
        for (var draw = 0; draw < 500; draw++)
        {
            var pair = ZBDLoginController.GeneratePKCE();

            Assert.Equal(2, pair.Length);
            Assert.Matches("^[A-Za-z0-9_-]{43}$", pair[0]);
            // The hash runs over the ASCII characters of the verifier, not over the random bytes
            // behind them; the server on the other side sees only the text and must reach the same
            // value.
            Assert.Equal(Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(pair[0]))), pair[1]);
            Assert.True(verifiers.Add(pair[0]), "a verifier came twice");
        }
        // Over 500 draws of 32 random bytes every one of the 64 characters shows up somewhere.
        Assert.Equal(64, verifiers.SelectMany(v => v).Distinct().Count());
    }

    /// <summary>
    /// Checks the chain of hash, base64 and URL encoding against a value from outside this code,
    /// which a mistake shared by the generator and its test could not satisfy.
    /// </summary>
    [Theory]
    // RFC 7636, Appendix B.
    [InlineData("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk", "E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM")]
    public void The_challenge_of_a_known_verifier_is_its_published_value(string verifier, string challenge)
    {
        Assert.Equal(challenge, ZBDLoginController.URLEncode(Convert.ToBase64String(ZBDLoginController.Sha256(verifier))));
    }

    /// <summary>
    /// Plus becomes a hyphen, slash an underscore, and trailing equals signs go: "a+b/c+/==" ends
    /// as "a-b_c-_". Text without any of them, even empty text, passes through.
    /// </summary>
    [Theory]
    [InlineData("a+b/c+/==", "a-b_c-_")]
    [InlineData("abc=", "abc")]
    [InlineData("", "")]
    public void URL_encoding_turns_base64_into_base64url_without_padding(string base64, string expected)
    {
        Assert.Equal(expected, ZBDLoginController.URLEncode(base64));
    }

    /// <summary>
    /// The rows separate a key that is present without a value, which gives an empty string, from a
    /// missing key, which gives null. "a%2Fb" comes back as sent, so a caller that wants the
    /// decoded value has to unescape it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5/wallet-login?Code=abc&state=s", "code", "abc")]
    [InlineData("http://127.0.0.1:5/wallet-login?code=a%2Fb&state=s", "code", "a%2Fb")]
    [InlineData("http://127.0.0.1:5/wallet-login?code=abc", "code", "abc")]
    [InlineData("http://127.0.0.1:5/wallet-login?STATE=x-1&code=abc", "state", "x-1")]
    [InlineData("io.ropedelivery.game:/wallet-login?code=&state=s", "code", "")]
    [InlineData("http://127.0.0.1:5/wallet-login?state=s", "code", null)]
    public void A_query_value_is_found_by_its_key_in_any_case_and_runs_to_the_next_ampersand_unescaped(string url, string key, string? value)
    {
        Assert.Equal(value, ZBDLoginController.getParam(url, key));
    }

    /// <summary>
    /// Compares the whole authorize address as one string, so parameter order and escaping both
    /// count. The challenge is recomputed from the stored verifier, which ties the address in the
    /// browser to the secret that is sent later.
    /// </summary>
    [Fact]
    public void Starting_a_login_stores_verifier_and_state_and_opens_the_address_built_in_order_with_a_loopback_return()
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();

        scene.StartLogin();

        var redirect = scene.Wallet.redirectUrl;
        Assert.Matches(LoopbackRedirect, redirect);
        // The listener must already be open when the browser is, or a quick return would find
        // nobody at the port.
        Assert.True(scene.Listener!.IsListening);
        var (verifier, state) = (Preferences.GetString(ZBDLoginController.VerifierKey), Preferences.GetString(ZBDLoginController.StateKey));
        Assert.Matches(StateForm, state);
        var challenge = ZBDLoginController.URLEncode(Convert.ToBase64String(ZBDLoginController.Sha256(verifier)));
        var opened = Assert.Single(scene.Opened);
        Assert.StartsWith(WalletScene.WalletBase + "v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A", opened);
        Assert.EndsWith("&state=" + state, opened);
        Assert.Equal(WalletScene.WalletBase + "v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirect)
            + "&scope=user&client_id=rope-delivery&response_type=code&code_challenge=" + challenge
            + "&code_challenge_method=S256&state=" + state, opened);
        // The backend was told the login's state and challenge before the browser was.
        Assert.Equal(["state=" + state, "code_challenge=" + challenge],
            Assert.Single(scene.StartRequests).GetProperty("functionParameter").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
    }

    /// <summary>
    /// The middle row is a successful answer of a different function: success alone does not count,
    /// the answer has to belong to startWalletLogin. A refusal arrives with status 200 and is told
    /// apart from a server error, which gets the unreachable notice.
    /// </summary>
    public static TheoryData<string, int, string, string> RefusedStarts => new()
    {
        { "refused", 200, """{"type":"startWalletLogin","success":false,"data":"Too many wallet logins of this player are waiting."}""", ZBDLoginController.RefusedText },
        { "another function's answer", 200, WalletScene.UserDataReply, ZBDLoginController.RefusedText },
        { "not reached", 500, "", ZBDLoginController.UnreachableText },
    };

    /// <summary>
    /// Any start that is not accepted has to end with the browser unopened, the listener closed and
    /// the notice panel showing the reason, after a single request.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void A_start_the_backend_does_not_accept_opens_no_browser_and_says_so(string what, int status, string functionResult, string notice)
    {
        using var scene = new WalletScene();
        scene.AnswerStart(status, functionResult);
        scene.Load();
        scene.LogInToBackend();

        scene.StartLogin();

        Assert.True(scene.Opened.IsEmpty, what);
        Assert.False(scene.Listener!.IsListening);
        Assert.Single(scene.StartRequests);
        Assert.Equal((notice, true), (scene.Wallet.noticeText!.Content, scene.Wallet.noticePanel!.ActiveSelf));
        Assert.False(scene.Wallet.LoggedIn);
    }

    /// <summary>
    /// Each start replaces the stored state, so by the time the answers come the older login no
    /// longer matches it. Opening a browser for that one would lead to a return that is ignored.
    /// </summary>
    [Fact]
    public void Of_two_logins_started_before_the_backend_answers_only_the_newest_opens_the_browser()
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();

        scene.Wallet.StartLogin();
        scene.Wallet.StartLogin();
        // Both answers are let in before the check, so the older login had its chance to open a
        // browser and did not.
        scene.Deliver(2);

        Assert.Equal(2, scene.StartRequests.Count);
        Assert.EndsWith("&state=" + Preferences.GetString(ZBDLoginController.StateKey), Assert.Single(scene.Opened));
    }

    /// <summary>
    /// Without a listener the redirect falls back to the link scheme, and the same address has to
    /// go into the authorize request and later into the getUserData parameters.
    /// </summary>
    [Fact]
    public void Where_nothing_can_listen_the_browser_comes_back_through_the_link_scheme_and_that_return_completes_the_login()
    {
        using var scene = new WalletScene(canListen: false);
        scene.Load();
        scene.LogInToBackend();

        scene.StartLogin();

        Assert.Equal("io.ropedelivery.game:/wallet-login", scene.Wallet.redirectUrl);
        Assert.StartsWith(WalletScene.WalletBase + "v0/oauth2/authorize?redirect_uri=io.ropedelivery.game%3A%2Fwallet-login&scope=user&",
            Assert.Single(scene.Opened));
        scene.Services.DeliverDeepLink("io.ropedelivery.game:/wallet-login?code=by-link&state=" + Preferences.GetString(ZBDLoginController.StateKey));
        // Two steps: the first delivery takes the return and sends the code to the backend, the
        // second brings the backend's answer. Waiting for two at once would not work, as the
        // second is caused by the first.
        scene.Deliver(1);
        scene.Deliver(1);
        var sent = Assert.Single(scene.UserDataRequests).GetProperty("functionParameter");
        Assert.Equal(("io.ropedelivery.game:/wallet-login", "by-link"), (sent.GetProperty("redirect_uri").GetString(), sent.GetProperty("code").GetString()));
        Assert.True(scene.Wallet.LoggedIn);
    }

    /// <summary>
    /// Walks the whole path with a real HTTP request to the listener: return page, code exchange,
    /// labels, then the database write, with one delivery between the stages.
    /// </summary>
    [Fact]
    public async Task The_browser_returning_to_the_listener_completes_the_login_shows_the_wallet_and_records_it()
    {
        using var log = new Engine.Tests.Platform.LogCapture();
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();
        var (redirect, state) = (scene.Wallet.redirectUrl, Preferences.GetString(ZBDLoginController.StateKey));

        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // The key is written "Code" on purpose: the return must be understood whatever the case of
        // its keys. The page is compared with the one built from the same path and query.
        var page = await browser.GetStringAsync(redirect + "?Code=the-code&state=" + state);
        Assert.Equal(Engine.LoopbackRedirect.ReturnPage(GameIdentity.ProductName, "/wallet-login?Code=the-code&state=" + state), page);
        scene.Deliver(1);

        // Once a matching return is in, the listener has done its work and closes, while the login
        // stays incomplete until the backend has answered for the code.
        Assert.False(scene.Listener!.IsListening);
        Assert.False(scene.Wallet.LoggedIn);
        scene.Deliver(1);
        var sent = Assert.Single(scene.UserDataRequests);
        Assert.True(sent.GetProperty("generatePlayStreamEvent").GetBoolean());
        // The redirect address must be the very one used to open the browser, and the verifier the
        // one whose challenge was sent; names and order are compared too.
        Assert.Equal(
            ["client_id=rope-delivery", "code_verifier=" + Preferences.GetString(ZBDLoginController.VerifierKey), "grant_type=authorization_code",
             "redirect_uri=" + redirect, "code=the-code", "state=" + state],
            sent.GetProperty("functionParameter").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        Assert.True(scene.Wallet.LoggedIn);
        Assert.Equal((WalletScene.Tag, WalletScene.Email), (scene.Wallet.zbdTag, scene.Wallet.zbdEmail));
        Assert.Equal((WalletScene.Tag, WalletScene.Email), (scene.Wallet.GamerTagText!.Content, scene.Wallet.emailText!.Content));
        // Shown to the player, never written to the log.
        Assert.Contains(log.Lines, line => line.Message == "Wallet login complete.");
        Assert.DoesNotContain(log.Lines, line => line.Message.Contains(WalletScene.Email, StringComparison.OrdinalIgnoreCase));

        // The write is started by the completed login and so needs a delivery of its own. The
        // slash in the tag "rider/one" is escaped to "%2F" in the path, since a raw one would
        // address a child record, but stays plain in the JSON body.
        scene.Deliver(1);
        var write = Assert.Single(scene.DatabaseWrites);
        Assert.Equal(("PUT", "/db/rider%2Fone.json", "Bearer " + WalletScene.Ticket), (write.Method, write.Path, write.Authorization));
        Assert.StartsWith("application/json", write.ContentType);
        Assert.Equal("""{"GamerTag":"rider/one","Email":"rider@example.com"}""", write.Body);
    }

    /// <summary>
    /// The state is drawn when a login starts, so the rows carry a placeholder that the test fills
    /// in afterwards.
    /// </summary>
    public static TheoryData<string, string, string> ReturnPages => new()
    {
        // how the browser comes back, the page's heading and line
        { "?code=c&state={state}", "You can return to Rope Delivery", "Your wallet login completes in the game." },
        { "?error=access_denied&state={state}", "Wallet login cancelled", "You cancelled the wallet login; nothing was linked." },
        { "?error=server_error&error_description=down&state={state}", "Wallet login not completed", "The wallet service could not complete the login." },
    };

    /// <summary>
    /// Uses the full response rather than its text alone, because the headers are checked as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReturnPages))]
    public async Task The_return_page_says_how_the_login_came_back_and_forbids_framing_sniffing_and_referrers(string query, string heading, string line)
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();

        using var browser = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        using var response = await browser.GetAsync(scene.Wallet.redirectUrl + query.Replace("{state}", Preferences.GetString(ZBDLoginController.StateKey)));
        var page = await response.Content.ReadAsStringAsync();

        Assert.Contains($"<h1>{heading}</h1><p>{line}", page);
        // Both sides are booleans: the promise that the login completes in the game must stand on
        // the page for a code and be absent for an error.
        Assert.Equal(query.StartsWith("?code=", StringComparison.Ordinal), page.Contains("completes in the game", StringComparison.Ordinal));
        // GetValues throws when a header is missing, so an absent header fails the test instead of
        // comparing as empty text.
        string Header(string name) => string.Join(", ", response.Headers.GetValues(name));
        Assert.Contains("frame-ancestors 'none'", Header("Content-Security-Policy"));
        Assert.Equal(("DENY", "nosniff", "no-referrer"), (Header("X-Frame-Options"), Header("X-Content-Type-Options"), Header("Referrer-Policy")));
    }

    /// <summary>
    /// Each row breaks one thing: the state is old, foreign or missing, the code is missing, empty
    /// or replaced by an error, or the address is not the redirect. The placeholders stand for the
    /// shared redirect and the states of the two logins.
    /// </summary>
    public static TheoryData<string, string> IgnoredReturns => new()
    {
        { "the first login's return", "{redirect}?code=stale&state={first}" },
        { "a foreign state", "{redirect}?code=stale&state=" + Guid.NewGuid() },
        { "no state", "{redirect}?code=stale" },
        { "no code", "{redirect}?state={second}" },
        { "an empty code", "{redirect}?code=&state={second}" },
        { "a refusal", "{redirect}?error=access_denied&state={second}" },
        { "another address", "http://127.0.0.1:1/elsewhere?code=stale&state={second}" },
    };

    /// <summary>
    /// Starts two logins, feeds in one bad return and then the good one. The bad return must
    /// neither use up the newest login nor close its listener.
    /// </summary>
    [Theory]
    [MemberData(nameof(IgnoredReturns))]
    public void A_return_of_another_login_or_address_or_without_a_code_is_ignored_and_the_newest_login_still_completes(string what, string template)
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();
        var first = Preferences.GetString(ZBDLoginController.StateKey);
        var redirect = scene.Wallet.redirectUrl;
        scene.StartLogin();
        var second = Preferences.GetString(ZBDLoginController.StateKey);
        // The second login reuses the listener's address, so only the state can tell the returns
        // of the two logins apart.
        Assert.Equal(redirect, scene.Wallet.redirectUrl);
        Assert.Equal(2, scene.Opened.Count);

        scene.Services.DeliverDeepLink(template.Replace("{redirect}", redirect).Replace("{first}", first).Replace("{second}", second));
        // An ignored return causes no backend request, so there is no reply to wait for; a single
        // frame is run to let the game look at it.
        scene.Host.Step();

        Assert.True(scene.Listener!.IsListening, what);
        scene.Services.DeliverDeepLink(redirect + "?code=fresh&state=" + second);
        scene.Deliver(1);
        scene.Deliver(1);
        // Exactly one request carrying the fresh code shows that the stale return was not sent
        // either before or after it.
        var sent = Assert.Single(scene.UserDataRequests);
        Assert.Equal("fresh", sent.GetProperty("functionParameter").GetProperty("code").GetString());
        Assert.True(scene.Wallet.LoggedIn);
    }

    /// <summary>
    /// Loading the scene again creates a second controller, which must destroy itself and leave the
    /// login in progress with the first. If both took returns, the one-time code would be sent
    /// twice.
    /// </summary>
    [Fact]
    public void A_second_wallet_login_from_a_later_scene_load_leaves_the_first_and_a_return_is_sent_once()
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();

        var duplicate = scene.Load();

        Assert.Same(scene.Wallet, ZBDLoginController.instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.False(scene.Wallet.IsDestroyed);
        // This return belongs to the login begun before the second load, so its state and redirect
        // must have survived that load.
        scene.Services.DeliverDeepLink(scene.Wallet.redirectUrl + "?code=once&state=" + Preferences.GetString(ZBDLoginController.StateKey));
        scene.Deliver(1);
        scene.Deliver(1);
        Assert.Single(scene.UserDataRequests);
        Assert.True(scene.Wallet.LoggedIn);
    }

    /// <summary>
    /// Covers a game that was closed while the browser was open and is started by the link itself.
    /// </summary>
    [Fact]
    public void A_launch_through_the_link_completes_the_login_with_the_stored_verifier_once_the_backend_session_exists()
    {
        const string launch = "io.ropedelivery.game:/wallet-login?code=launch-code&state=4b1a6f0e-2f7c-4d7e-9a51-0c6f1e2d3b4a";
        using var scene = new WalletScene(launch);
        // State and verifier are written before the scene loads, as an earlier run would have left
        // them; the state matches the one in the launch link.
        Preferences.SetString(ZBDLoginController.StateKey, "4b1a6f0e-2f7c-4d7e-9a51-0c6f1e2d3b4a");
        Preferences.SetString(ZBDLoginController.VerifierKey, "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk");

        scene.Load();
        scene.Host.RunFrames(3);
        // Without a backend session the code cannot be exchanged, so the return is held: three
        // frames pass and no reply is waiting.
        Assert.Equal(0, scene.Host.World.MainThread.Pending);
        scene.LogInToBackend();
        scene.Deliver(1);

        var sent = Assert.Single(scene.UserDataRequests).GetProperty("functionParameter");
        Assert.Equal(("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk", "io.ropedelivery.game:/wallet-login", "launch-code"),
            (sent.GetProperty("code_verifier").GetString(), sent.GetProperty("redirect_uri").GetString(), sent.GetProperty("code").GetString()));
        Assert.True(scene.Wallet.LoggedIn);
        Assert.Empty(scene.Opened);
        // A launch through the link only finishes a login. It starts none, so no browser opens and
        // no listener is created.
        Assert.Null(scene.Listener);
    }

    /// <summary>
    /// A success without data, or with empty fields, still counts as logged in, yet there is
    /// nothing to show or record. A bare string is no record and reads as a refusal, while status
    /// 500 gives the unreachable notice.
    /// </summary>
    [Theory]
    [InlineData(200, """{"type":"getUserData","success":false,"data":"The code has expired."}""", false, ZBDLoginController.RefusedText)]
    [InlineData(200, """{"type":"getUserData","success":true}""", true, "")]
    [InlineData(200, """{"type":"getUserData","success":true,"data":{"email":"","gamertag":""}}""", true, "")]
    [InlineData(200, "\"not a record\"", false, ZBDLoginController.RefusedText)]
    [InlineData(500, "", false, ZBDLoginController.UnreachableText)]
    public void A_refused_failed_or_empty_answer_shows_no_wallet_and_records_nothing(int status, string functionResult, bool loggedIn, string notice)
    {
        using var scene = new WalletScene();
        scene.AnswerUserData(status, functionResult);
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();

        // Calls the continuation directly instead of going through a link, which leaves only the
        // backend's answer to deliver.
        scene.Wallet.ContinueLogin(scene.Wallet.redirectUrl + "?code=c&state=" + Preferences.GetString(ZBDLoginController.StateKey));
        scene.Deliver(1);
        scene.Barrier();

        Assert.Single(scene.UserDataRequests);
        Assert.Equal(loggedIn, scene.Wallet.LoggedIn);
        Assert.Equal(("", ""), (scene.Wallet.GamerTagText!.Content, scene.Wallet.emailText!.Content));
        Assert.Empty(scene.DatabaseWrites);
        // An empty notice goes with a hidden panel, so one value checks both.
        Assert.Equal((notice, notice.Length > 0), (scene.Wallet.noticeText!.Content, scene.Wallet.noticePanel!.ActiveSelf));
    }

    /// <summary>
    /// The third row decodes to "&lt;b&gt;", which does not look like an error code; the log then
    /// gets a fixed phrase rather than text taken from the address. With a foreign state the error
    /// is ignored: no notice and, for null, no log line.
    /// </summary>
    [Theory]
    [InlineData("{redirect}?error=access_denied&state={state}", ZBDLoginController.DeclinedText, "access_denied")]
    [InlineData("{redirect}?error=server_error&error_description=down&state={state}", ZBDLoginController.WalletErrorText, "server_error")]
    [InlineData("{redirect}?error=%3Cb%3E&state={state}", ZBDLoginController.WalletErrorText, "(not an error code)")]
    [InlineData("{redirect}?error=access_denied&state=" + "someone-elses", "", null)]
    public void A_browser_return_with_this_logins_error_says_what_failed_and_the_login_can_still_complete(string template, string notice, string? logged)
    {
        using var scene = new WalletScene();
        scene.Load();
        scene.LogInToBackend();
        scene.StartLogin();
        var redirect = scene.Wallet.redirectUrl;
        var log = new List<string>();
        // The log sink is shared beyond this test, so the previous one is kept and put back in the
        // finally block even if the step throws.
        var previous = Log.SetSink((_, line) => log.Add(line));
        try
        {
            scene.Services.DeliverDeepLink(template.Replace("{redirect}", redirect).Replace("{state}", Preferences.GetString(ZBDLoginController.StateKey)));
            scene.Host.Step();
        }
        finally
        {
            Log.SetSink(previous);
        }

        Assert.Equal((notice, notice.Length > 0), (scene.Wallet.noticeText!.Content, scene.Wallet.noticePanel!.ActiveSelf));
        // The whole list is compared, so one error gives exactly one line, and the
        // "error_description" of the second row does not appear in it.
        Assert.Equal(logged is null ? [] : ["The wallet login came back from the browser with an error: " + logged], log);
        Assert.False(scene.Wallet.LoggedIn);
        Assert.Empty(scene.UserDataRequests);
        // The same state is used again after the error: a failed return does not end the login,
        // and a later one with a code still completes it.
        scene.Services.DeliverDeepLink(redirect + "?code=after&state=" + Preferences.GetString(ZBDLoginController.StateKey));
        scene.Deliver(1);
        scene.Deliver(1);
        Assert.True(scene.Wallet.LoggedIn);
    }
}
