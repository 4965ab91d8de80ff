/*
 * Follows a user through the wallet page and the sign-up form against a real server on SQLite. The
 * first test makes two payments through the API and compares the HTML page with the JSON view,
 * then signs out and finds both closed. The second submits the form with the mistakes listed in
 * SignUpMistakes, after another account has taken a tag, and expects the messages on the page.
 */
using System.Net;
using WalletService.Tests.Fixtures;

namespace WalletService.Tests;

/// <summary>The wallet page and the sign-up form as a user meets them.</summary>
public sealed class WalletPageTests
{
    [SkippableFact]
    public async Task The_wallet_page_shows_tag_balance_and_payments_newest_first_until_sign_out()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, browser) = await wallet.SignUpAsync("saver");
        var token = await wallet.PaymentsTokenAsync();
        // The amounts add up to the 1,207 sats expected below, and the keys a and b let the JSON
        // check tell the payments apart.
        foreach (var (key, amount) in new[] { ("a", 1200), ("b", 7) })
        {
            Assert.Equal(201, (await wallet.PayAsync(token, key, $$"""{"gamertag":"saver","amount":{{amount}}}""")).Status);
            // Moving the clock gives the two payments different times; with equal times, "newest
            // first" would have no definite answer.
            wallet.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("wallet")).StatusCode);
        Assert.Contains("<h1>saver</h1>", browser.Page);
        Assert.Contains("1,207 sats", browser.Page);
        Assert.True(browser.Page.IndexOf("+7 sats", StringComparison.Ordinal) < browser.Page.IndexOf("+1,200 sats", StringComparison.Ordinal));
        var json = await WalletLogin.WalletAsync(browser);
        Assert.Equal(["b", "a"], json.GetProperty("payments").EnumerateArray().Select(p => p.GetProperty("idempotencyKey").GetString()));

        // The wallet page is loaded again so that the sign-out post follows a page with a form,
        // not the JSON answer.
        await browser.GetAsync("wallet");
        Assert.Equal(HttpStatusCode.Redirect, (await browser.PostAsync("account/sign-out", [])).StatusCode);
        using var after = await browser.GetAsync("wallet");
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
        // Signed out, the page sends a person to the sign-in form, while the JSON address answers
        // 401 without a redirect.
        Assert.StartsWith("/account/sign-in", after.Headers.Location!.OriginalString);
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.GetAsync("v0/wallet")).StatusCode);
    }

    /// <summary>
    /// "TAKEN" collides with the existing tag "taken" and "BaseBall" with a common password, so
    /// both checks must ignore case. The last row has a tag of one letter and a password of five,
    /// and expects both messages in a single answer.
    /// </summary>
    public static TheoryData<string, string, string, string> SignUpMistakes() => new()
    {
        // e-mail, gamer tag, password, the messages shown (all at once, split by "|")
        { "new@example.com", "ab", "long enough pw", "A gamer tag has 3 to 20 characters." },
        { "new@example.com", "has space", "long enough pw", "A gamer tag uses only letters A-Z, digits, \"_\" and \"-\"." },
        { "new@example.com", "_under", "long enough pw", "A gamer tag starts with a letter or a digit." },
        { "new@example.com", "TAKEN", "long enough pw", "That gamer tag is taken. Choose another one." },
        { "new@example.com", "fresh", "password", "That password is one of the most common ones, which are guessed first. Choose another one." },
        { "new@example.com", "fresh", "BaseBall", "That password is one of the most common ones, which are guessed first. Choose another one." },
        { "new@example.com", "fresh", "short", "Passwords must be at least 8 characters." },
        { "not-an-address", "fresh", "long enough pw", "Email 'not-an-address' is invalid." },
        { "o'brien@example.com", "x", "short", "A gamer tag has 3 to 20 characters.|Passwords must be at least 8 characters." },
    };

    [SkippableTheory, MemberData(nameof(SignUpMistakes))]
    public async Task Sign_up_mistakes_are_named_on_the_page_and_create_nothing(string email, string gamerTag, string password, string message)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var first = wallet.NewBrowser();
        await first.GetAsync("account/sign-up");
        // The tag has to be taken before the attempt under test. That happens in a browser of its
        // own, so its session cannot affect the last check.
        await WalletLogin.SignUpThenInAsync(first, "taken@example.com", "taken", "/wallet");
        var browser = wallet.NewBrowser();
        await browser.GetAsync("account/sign-up");

        using var refused = await browser.PostAsync("account/sign-up", WalletLogin.Fields(("email", email), ("gamertag", gamerTag), ("password", password), ("returnUrl", "/wallet")));

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // Quotes and apostrophes in the messages are encoded in HTML, so the page is decoded
        // before the plain texts are searched for.
        var page = WebUtility.HtmlDecode(browser.Page);
        Assert.All(message.Split('|'), m => Assert.Contains(m, page));
        // The redirect shows that the refused sign-up left this browser without a session.
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("wallet")).StatusCode);
    }
}
