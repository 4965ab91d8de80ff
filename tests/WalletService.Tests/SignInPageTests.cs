/*
 * Reaches the sign-in or sign-up page by several routes and checks whether it names the app that
 * sent the user there. Entries pairs a route with the expected app name, and the test's switch
 * performs the route. Routes of two steps go through FollowAsync, which loads the game's sign-in
 * page first and then acts on it in the same browser. The checks read browser.Page, the page left
 * by the last request.
 */
using System.Net;
using WalletService.Tests.Fixtures;
using static TestSupport.WalletLogin;

namespace WalletService.Tests;

/// <summary>The sign-in and sign-up pages say which app is asking when an authorization request led to them, and only then.</summary>
public sealed class SignInPageTests
{
    /// <summary>
    /// The first text is also the key of the switch. The game's own request has no arm there and is
    /// served by the default one.
    /// </summary>
    public static TheoryData<string, string?> Entries() => new()
    {
        // how the page is reached, the app it names (null: none)
        { "the game's authorization request", "Rope Delivery" },
        { "another app's authorization request", "Other App" },
        { "the sign-up link of the game's sign-in page", "Rope Delivery" },
        { "a failed sign-in from the game's sign-in page", "Rope Delivery" },
        { "a return address naming no registered client", null },
        { "the plain sign-in page", null },
    };

    [SkippableTheory, MemberData(nameof(Entries))]
    public async Task The_page_names_the_registered_app_asking(string entry, string? app)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var browser = wallet.NewBrowser();
        var (_, challenge) = NewPkce();
        var game = AuthorizeAddress(challenge, "s");

        // The return address is read from the hidden field of the page just loaded, so the test
        // depends on the form carrying it along. The unregistered client's address is built by
        // hand, with a leading slash to make it a path on this server.
        using var response = entry switch
        {
            "another app's authorization request" => await browser.GetAsync(AuthorizeAddress(challenge, "s", TestWallet.OtherRedirect, TestWallet.OtherClient)),
            "the sign-up link of the game's sign-in page" => await FollowAsync(browser, game, b => b.GetAsync("account/sign-up?returnUrl=" + Uri.EscapeDataString(b.HiddenField("returnUrl")))),
            "a failed sign-in from the game's sign-in page" => await FollowAsync(browser, game, b =>
                b.PostAsync("account/sign-in", Fields(("email", "nobody@example.com"), ("password", "not the password"), ("returnUrl", b.HiddenField("returnUrl"))))),
            "a return address naming no registered client" => await browser.GetAsync("account/sign-in?returnUrl="
                + Uri.EscapeDataString("/" + AuthorizeAddress(challenge, "s", clientId: "mallory-app"))),
            "the plain sign-in page" => await browser.GetAsync("account/sign-in"),
            _ => await browser.GetAsync(game),
        };

        // A failed sign-in shows the form again with 401; the other routes give 200.
        Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.Unauthorized, $"{entry}: {response.StatusCode}");
        // The submit button proves that a form was rendered. Without this check, a wrong page
        // would satisfy the assertion that no app is named.
        Assert.Contains("<button class=\"primary\" type=\"submit\">", browser.Page, StringComparison.Ordinal);
        if (app is null)
            Assert.DoesNotContain("class=\"asking\"", browser.Page, StringComparison.Ordinal);
        else
            Assert.Contains($"<p class=\"asking\"><strong>{app}</strong> asks to connect to your wallet.", browser.Page, StringComparison.Ordinal);
    }

    /// <summary>
    /// The next step is a delegate because it needs the hidden field, which exists only after the
    /// first page has loaded.
    /// </summary>
    private static async Task<HttpResponseMessage> FollowAsync(Browser browser, string authorize, Func<Browser, Task<HttpResponseMessage>> next)
    {
        using (var first = await browser.GetAsync(authorize))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        return await next(browser);
    }
}
