/*
 * Asks a freshly started SQLite wallet for one answer per table row and checks its status and its
 * security headers. Requests supplies a description and the expected status, and the test's switch
 * turns that description into an actual request. The description is therefore a key as well as a
 * label, and the table and the switch must change together.
 */
using System.Net;
using WalletService.Tests.Fixtures;
using static TestSupport.WalletLogin;

namespace WalletService.Tests;

/// <summary>No answer of the service can be framed, sniffed or leak its address through the Referer, whoever answers it.</summary>
public sealed class ResponseHeaderTests
{
    /// <summary>
    /// Text that matches no arm of the switch falls to its default, the sign-in page, as the two
    /// sign-in rows do on purpose. A new row for another page needs an arm of its own.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Requests() => new()
    {
        // what is asked, how it is answered
        { "sign-in page, first visit (issues the antiforgery cookie)", HttpStatusCode.OK },
        { "sign-in page, second visit (the cookie is already there)", HttpStatusCode.OK },
        { "sign-up page", HttpStatusCode.OK },
        { "consent page", HttpStatusCode.OK },
        { "wallet page, signed out", HttpStatusCode.Redirect },
        { "authorization for an unknown client (the error page)", HttpStatusCode.BadRequest },
        { "form posted without its token (the expired-form page)", HttpStatusCode.BadRequest },
        { "no such page", HttpStatusCode.NotFound },
        { "payments API without a token", HttpStatusCode.Unauthorized },
        { "service announcement (JSON)", HttpStatusCode.OK },
    };

    [SkippableTheory, MemberData(nameof(Requests))]
    public async Task Every_answer_forbids_framing_sniffing_and_referrers(string request, HttpStatusCode status)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (_, challenge) = NewPkce();
        // A signed-out browser gets the sign-in page from the authorization address, so consent
        // needs the browser of a signed-up user.
        if (request == "consent page")
            (_, browser) = await wallet.SignUpAsync("framed");
        // This answer is dropped; it only leaves the cookie in the browser, so that the request
        // below is the second visit.
        if (request.Contains("second visit", StringComparison.Ordinal))
            await browser.GetAsync("account/sign-in");

        using var response = request switch
        {
            "sign-up page" => await browser.GetAsync("account/sign-up"),
            "consent page" => await browser.GetAsync(AuthorizeAddress(challenge, "s")),
            "wallet page, signed out" => await browser.GetAsync("wallet"),
            "authorization for an unknown client (the error page)" => await browser.GetAsync(AuthorizeAddress(challenge, "s", clientId: "no-such-client")),
            "form posted without its token (the expired-form page)" => await browser.PostAsync("account/sign-in", Fields(("email", "a@example.com")), withToken: false),
            "no such page" => await browser.GetAsync("no/such/page"),
            "payments API without a token" => await wallet.Api.PostAsync("v0/payments", new StringContent("{}")),
            "service announcement (JSON)" => await browser.GetAsync("v0/service"),
            _ => await browser.GetAsync("account/sign-in"),
        };

        Assert.Equal(status, response.StatusCode);
        // The sign-in page answers 200 too, so the status alone would not prove that consent was
        // reached.
        if (request == "consent page")
            Assert.Contains("Allow Rope Delivery?", browser.Page);
        // Repeated values are joined into one string, and a header that is missing throws at the
        // lookup below, which fails the test.
        var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        Assert.Contains("frame-ancestors 'none'", headers["Content-Security-Policy"], StringComparison.Ordinal);
        // The comparison is exact: X-Frame-Options sent twice would read "DENY, DENY" and fail.
        // The content policy above may hold other directives as well.
        Assert.Equal(("DENY", "nosniff", "no-referrer"), (headers["X-Frame-Options"], headers["X-Content-Type-Options"], headers["Referrer-Policy"]));
    }
}
