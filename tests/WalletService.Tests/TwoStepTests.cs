using System.Net;
using System.Text.RegularExpressions;
using WalletService.Tests.Fixtures;
using static TestSupport.WalletLogin;

namespace WalletService.Tests;

/// <summary>Two-step sign-in with an authenticator app, from turning it on to signing in with a code or a recovery code.</summary>
public sealed partial class TwoStepTests
{
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Once_on_the_password_alone_opens_nothing_and_a_code_or_each_recovery_code_once_signs_in(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (_, owner) = await wallet.SignUpAsync("owner");
        var (key, recoveryCodes) = await TurnOnAsync(owner);
        Assert.Equal(10, recoveryCodes.Count);

        var browser = wallet.NewBrowser();
        Assert.Equal("/account/two-step?returnUrl=%2Fwallet", await PasswordStepAsync(browser));
        // After the password alone, the page still redirects and the JSON address still answers
        // 401, so the half-finished sign-in counts as no session.
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("wallet")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await browser.GetAsync("v0/wallet")).StatusCode);
        // The wrong code must really be wrong: should the current code happen to be 000000, 111111
        // is sent instead.
        Assert.Equal(HttpStatusCode.Unauthorized, (await CodeStepAsync(browser, "000000" == Totp.Code(key, DateTimeOffset.UtcNow) ? "111111" : "000000")).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await CodeStepAsync(browser, Totp.Code(key, DateTimeOffset.UtcNow))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("wallet")).StatusCode);

        var lost = wallet.NewBrowser(IPAddress.Parse("127.0.0.2"));
        await PasswordStepAsync(lost);
        // The code is sent in lower case although the page shows capitals, so letter case must not
        // matter.
        Assert.Equal(HttpStatusCode.Redirect, (await CodeStepAsync(lost, recoveryCodes[3].ToLowerInvariant())).StatusCode);
        var again = wallet.NewBrowser(IPAddress.Parse("127.0.0.3"));
        await PasswordStepAsync(again);
        // The same recovery code, now written exactly as shown, is refused in a new browser
        // because its first use spent it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await CodeStepAsync(again, recoveryCodes[3])).StatusCode);
    }

    [SkippableFact]
    public async Task The_setup_page_shows_the_key_as_text_and_as_an_otpauth_address_and_refuses_a_wrong_code()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, owner) = await wallet.SignUpAsync("owner");

        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync("account/two-step/setup")).StatusCode);
        var key = Key(owner.Page);
        Assert.Matches("^[A-Z2-7]{32,}$", key);
        // The address stands in HTML, so its ampersands appear as &amp;. Inside it, the space of
        // the name is %20 and the @ of the e-mail is %40.
        Assert.Contains($"otpauth://totp/Sats%20Wallet:owner%40example.com?secret={key}&amp;issuer=Sats%20Wallet&amp;digits=6", owner.Page);
        Assert.Contains("<svg", owner.Page);
        // Five digits can never equal a six-digit code, so this attempt fails at any time of day.
        using var wrong = await owner.PostAsync("account/two-step/setup", Fields(("code", "12345")));
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        // The key must survive a wrong code, or an app that has already stored it would produce
        // useless codes from then on.
        Assert.Equal(key, Key(owner.Page));

        await owner.GetAsync("wallet");
        Assert.Contains("Turn on two-step sign-in", owner.Page);
        // Opening the setup page and failing there turns nothing on: the password still leads
        // straight to the wallet.
        Assert.Equal("/wallet", await PasswordStepAsync(wallet.NewBrowser()));
    }

    [SkippableFact]
    public async Task Turning_it_off_lets_the_password_sign_in_again()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, owner) = await wallet.SignUpAsync("owner");
        await TurnOnAsync(owner);

        // A form post needs its antiforgery token, so a page is loaded before posting.
        await owner.GetAsync("wallet");
        Assert.Equal(HttpStatusCode.Redirect, (await owner.PostAsync("account/two-step/off", [])).StatusCode);

        // The browser that turned it off stays signed in, while a new browser needs only the
        // password.
        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync("wallet")).StatusCode);
        Assert.Equal("/wallet", await PasswordStepAsync(wallet.NewBrowser()));
    }

    /// <summary>Turns two-step sign-in on from the setup page; returns the key and the recovery codes shown.</summary>
    private static async Task<(string Key, List<string> RecoveryCodes)> TurnOnAsync(Browser owner)
    {
        await owner.GetAsync("account/two-step/setup");
        var key = Key(owner.Page);
        using var on = await owner.PostAsync("account/two-step/setup", Fields(("code", Totp.Code(key, DateTimeOffset.UtcNow))));
        Assert.Equal(HttpStatusCode.OK, on.StatusCode);
        // The codes are taken from the answer to the post, before the next request replaces
        // owner.Page.
        var codes = RecoveryCode().Matches(owner.Page).Select(m => m.Groups[1].Value).ToList();
        // This browser stays signed in with the account's new security stamp.
        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync("wallet")).StatusCode);
        Assert.Contains("New recovery codes", owner.Page);
        return (key, codes);
    }

    /// <summary>Posts the right password; returns where the browser is sent.</summary>
    private static async Task<string> PasswordStepAsync(Browser browser)
    {
        await browser.GetAsync("account/sign-in");
        using var response = await browser.PostAsync("account/sign-in", Fields(("email", "owner@example.com"), ("password", Password), ("returnUrl", "/wallet")));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // The target tells the caller which case applies: "/wallet" when the password is enough,
        // "/account/two-step?returnUrl=%2Fwallet" when a code is still wanted.
        return response.Headers.Location!.OriginalString;
    }

    /// <summary>
    /// The code page must open with 200 first. The answer to the post is left to the caller: a
    /// redirect means accepted, 401 means refused.
    /// </summary>
    private static async Task<HttpResponseMessage> CodeStepAsync(Browser browser, string code)
    {
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("account/two-step?returnUrl=%2Fwallet")).StatusCode);
        return await browser.PostAsync("account/two-step", Fields(("code", code), ("returnUrl", "/wallet")));
    }

    /// <summary>
    /// The page shows the key in lower case with spaces, so "abcd ef23" becomes "ABCDEF23", the
    /// form used in the otpauth address. Without a match the result is empty, which the setup
    /// test's pattern check rejects.
    /// </summary>
    private static string Key(string page) => SetupKey().Match(page).Groups[1].Value.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();

    [GeneratedRegex("<p class=\"key\">([a-z2-7 ]+)</p>")]
    private static partial Regex SetupKey();

    /// <summary>
    /// Group 1 holds just the code, two blocks of five characters joined by a hyphen, without the
    /// surrounding tags.
    /// </summary>
    [GeneratedRegex("<li><code>([A-Z0-9]{5}-[A-Z0-9]{5})</code></li>")]
    private static partial Regex RecoveryCode();
}
