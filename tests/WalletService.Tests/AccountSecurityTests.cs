/*
 * Drives a wallet server through separate browsers, each with its own cookies and, where a test
 * needs it, its own source address. The tests cover the life of sessions, the rules for changing a
 * password, what sign-up and failed sign-ins give away, and the slowing of repeated guesses. Each
 * starts its own wallet, so accounts and failure counts do not carry over. Signing in goes through
 * TrySignInAsync, which only reports the answer, or SignInAsync, which insists on success; time
 * passes for the throttle when a test advances the wallet's clock.
 */
using System.Net;
using System.Text.RegularExpressions;
using WalletService.Accounts;
using WalletService.Tests.Fixtures;
using static TestSupport.WalletLogin;

namespace WalletService.Tests;

/// <summary>Accounts that an attacker can neither take over with a copied cookie, lock out, nor count, on a real server.</summary>
public sealed partial class AccountSecurityTests
{
    /// <summary>
    /// The address of the account that SignUpAsync("owner") makes; the two have to stay in step.
    /// </summary>
    private const string Owner = "owner@example.com";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Sign_out_ends_the_session_on_the_server_so_a_copied_cookie_opens_nothing(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (_, owner) = await wallet.SignUpAsync("owner");
        var thief = wallet.NewBrowser();
        thief.CopyCookiesFrom(owner);
        // Shows that the copied cookie worked before the sign-out; without this the refusals at
        // the end would prove nothing.
        Assert.Equal(HttpStatusCode.OK, (await thief.GetAsync("wallet")).StatusCode);

        await owner.GetAsync("wallet");
        Assert.Equal(HttpStatusCode.Redirect, (await owner.PostAsync("account/sign-out", [])).StatusCode);

        // The same dead session is answered in two ways: a page redirects, while the API address
        // answers 401.
        Assert.Equal(HttpStatusCode.Redirect, (await thief.GetAsync("wallet")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await thief.GetAsync("v0/wallet")).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_password_change_ends_every_other_session_and_sign_out_everywhere_ends_them_all(Store store)
    {
        await using var wallet = await TestWallet.StartAsync(store);
        var (_, laptop) = await wallet.SignUpAsync("owner");
        var phone = await SignInAsync(wallet, "owner@example.com");
        // The copy shares the phone's session instead of opening one, which is why the laptop's
        // page below lists two sessions for three browsers.
        var copy = wallet.NewBrowser();
        copy.CopyCookiesFrom(phone);

        await laptop.GetAsync("wallet");
        Assert.Equal(2, Sessions().Matches(laptop.Page).Count);
        // Only one of the two listed sessions may carry the mark of the browser that is looking.
        Assert.Single(ThisBrowser().Matches(laptop.Page));
        Assert.Contains("Sign out everywhere", laptop.Page);

        await laptop.GetAsync("account/password");
        using var changed = await laptop.PostAsync("account/password", Fields(("current", Password), ("password", "a brand new passphrase")));
        Assert.Equal(HttpStatusCode.Redirect, changed.StatusCode);
        // The browser that changed the password stays signed in. This request also loads the page
        // whose sessions are counted next.
        Assert.Equal(HttpStatusCode.OK, (await laptop.GetAsync("wallet")).StatusCode);
        Assert.Single(Sessions().Matches(laptop.Page));
        Assert.Equal(HttpStatusCode.Redirect, (await phone.GetAsync("wallet")).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await copy.GetAsync("wallet")).StatusCode);

        // A second live session is needed again, as the phone's has just ended; otherwise signing
        // out everywhere would have only the laptop to act on.
        var again = await SignInAsync(wallet, "owner@example.com", "a brand new passphrase");
        await laptop.GetAsync("wallet");
        Assert.Equal(HttpStatusCode.Redirect, (await laptop.PostAsync("account/sign-out-everywhere", [])).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await laptop.GetAsync("wallet")).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await again.GetAsync("wallet")).StatusCode);
    }

    /// <summary>
    /// Each refused row breaks one rule: "iloveyou" has the 8 characters required and fails as too
    /// common, while "seven77" has 7 and fails on length. The last row shows that a long password
    /// needs neither digits nor capitals.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, string> PasswordChanges() => new()
    {
        // current password, new password, status, message
        { "not the password", "a brand new passphrase", HttpStatusCode.BadRequest, "The current password is not right." },
        { Password, "iloveyou", HttpStatusCode.BadRequest, CommonPasswords.TooCommon },
        { Password, "seven77", HttpStatusCode.BadRequest, "Passwords must be at least 8 characters." },
        { Password, "lowercase words only", HttpStatusCode.Redirect, "" },
    };

    [SkippableTheory, MemberData(nameof(PasswordChanges))]
    public async Task A_password_change_keeps_to_the_same_rules_as_sign_up(string current, string replacement, HttpStatusCode status, string message)
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        var (_, browser) = await wallet.SignUpAsync("owner");
        await browser.GetAsync("account/password");

        using var answer = await browser.PostAsync("account/password", Fields(("current", current), ("password", replacement)));

        Assert.Equal(status, answer.StatusCode);
        Assert.Contains(message, WebUtility.HtmlDecode(browser.Page));
        // A redirect means the change was accepted, so the new password must work; after a refusal
        // the old one must still do so.
        var works = status == HttpStatusCode.Redirect ? replacement : Password;
        await SignInAsync(wallet, Owner, works);
    }

    [SkippableFact]
    public async Task Sign_up_answers_the_same_for_a_registered_address_and_changes_nothing_of_its_account()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        await wallet.SignUpAsync("owner");
        // Holds the answer for the registered address first and for the new one second, to be
        // compared once both are in.
        var pages = new List<string>();
        foreach (var email in new[] { Owner, "newcomer@example.com" })
        {
            var browser = wallet.NewBrowser();
            await browser.GetAsync("account/sign-up");
            // The gamertags come out as "tag_own" and "tag_new", so the two sign-ups do not
            // collide with each other over the name.
            using var answer = await browser.PostAsync("account/sign-up",
                Fields(("email", email), ("gamertag", "tag_" + email[..3]), ("password", "the attacker's password"), ("returnUrl", "/wallet")));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Contains(AccountEndpoints.AccountReady, WebUtility.HtmlDecode(browser.Page));
            pages.Add(Normalised(browser.Page, email));
            // Neither sign-up may sign the browser in, since that would tell a new address from a
            // registered one.
            Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("wallet")).StatusCode);
        }

        // Equal pages mean the answer does not reveal which address already had an account. The
        // sign-ins below then show what really happened: the newcomer got an account, and the
        // owner's password was not replaced.
        Assert.Equal(pages[0], pages[1]);
        await SignInAsync(wallet, "newcomer@example.com", "the attacker's password");
        await SignInAsync(wallet, Owner);
        Assert.Equal(HttpStatusCode.Unauthorized, (await TrySignInAsync(wallet.NewBrowser(), Owner, "the attacker's password")).Status);
    }

    [SkippableFact]
    public async Task Every_failed_sign_in_answers_one_text_and_none_locks_the_account()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        await wallet.SignUpAsync("owner");
        var pages = new HashSet<string>();
        for (var source = 2; source < 14; source++)
        {
            foreach (var email in new[] { Owner, "nobody@example.com" })
            {
                var (status, page) = await TrySignInAsync(wallet.NewBrowser(IPAddress.Parse($"127.0.0.{source}")), email, "wrong password " + source);
                Assert.Equal(HttpStatusCode.Unauthorized, status);
                pages.Add(Normalised(page, email));
            }
        }

        // A set keeps equal pages once, so a single entry means that all 24 answers read the same,
        // for the existing account and the missing one.
        var only = Assert.Single(pages);
        Assert.Contains(AccountEndpoints.Refused, only);
        Assert.DoesNotContain("locked", only, StringComparison.OrdinalIgnoreCase);
        await SignInAsync(wallet, Owner);
    }

    [SkippableFact]
    public async Task A_flood_of_wrong_passwords_from_many_addresses_slows_them_but_not_the_owner_at_a_fresh_address()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        await wallet.SignUpAsync("owner");
        // The second argument of Range is a count, so these are the twelve addresses ending in 2
        // to 13. Each browser is kept because the first one tries again later.
        var attackers = Enumerable.Range(2, 12).Select(i => wallet.NewBrowser(IPAddress.Parse($"127.0.0.{i}"))).ToList();
        foreach (var attacker in attackers)
            Assert.Equal(HttpStatusCode.Unauthorized, (await TrySignInAsync(attacker, Owner, "a guess")).Status);

        // An address that has failed on the account now waits, even with the right password; the owner's does not.
        var (status, page) = await TrySignInAsync(attackers[0], Owner, Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Contains("Too many failed attempts from here", page);
        // The account itself is not locked: the right password works at once from an address with
        // no failures behind it.
        await SignInAsync(wallet, Owner, source: IPAddress.Parse("127.0.0.200"));

        // A slowdown ends: after the longest wait the right password works from there too.
        wallet.Clock.Advance(SignInThrottle.LongestWait);
        Assert.Equal(HttpStatusCode.Redirect, (await TrySignInAsync(attackers[0], Owner, Password)).Status);
    }

    [SkippableFact]
    public async Task Three_failures_from_one_address_make_it_wait_five_seconds_whether_the_account_exists_or_not()
    {
        await using var wallet = await TestWallet.StartAsync(Store.Sqlite);
        await wallet.SignUpAsync("owner");
        var pages = new List<string>();
        // Each e-mail address gets a source of its own, so the failures on one cannot add to the
        // wait of the other.
        foreach (var (email, source) in new[] { (Owner, "127.0.0.2"), ("nobody@example.com", "127.0.0.3") })
        {
            var browser = wallet.NewBrowser(IPAddress.Parse(source));
            // Uses up exactly the failures allowed to one address on one account. The next attempt
            // is held back although it carries the owner's right password, so the answer says
            // nothing about the password.
            for (var guess = 0; guess < SignInThrottle.PairAllowance; guess++)
                await TrySignInAsync(browser, email, $"guess {guess}");
            var (status, page) = await TrySignInAsync(browser, email, Password);
            Assert.Equal(HttpStatusCode.TooManyRequests, status);
            pages.Add(Normalised(page, email));
        }

        Assert.Equal(pages[0], pages[1]);
        // One page is enough to look at, as the two were just found equal. The clock has not moved
        // since the failures, so the full wait is shown.
        Assert.Contains("Wait 5 s", pages[0]);
        // Moves the clock by the first wait exactly, after which the same address must get in with
        // the right password.
        wallet.Clock.Advance(SignInThrottle.FirstWait);
        await SignInAsync(wallet, Owner, source: IPAddress.Parse("127.0.0.2"));
    }

    /// <summary>
    /// Signs in with a new browser and fails the test if that does not work, with the page as the
    /// message so that the reason can be read. The wallet page is opened afterwards because a
    /// redirect alone does not prove that a session exists.
    /// </summary>
    private static async Task<Browser> SignInAsync(TestWallet wallet, string email, string password = Password, IPAddress? source = null)
    {
        var browser = wallet.NewBrowser(source);
        var (status, page) = await TrySignInAsync(browser, email, password);
        Assert.True(status == HttpStatusCode.Redirect, page);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("wallet")).StatusCode);
        return browser;
    }

    /// <summary>
    /// Reports the status and the decoded page without judging them, so tests can expect refusals
    /// too. The form is opened before each post, as a user would do, and the page is decoded so
    /// that callers can compare plain text.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Page)> TrySignInAsync(Browser browser, string email, string password)
    {
        await browser.GetAsync("account/sign-in");
        using var response = await browser.PostAsync("account/sign-in", Fields(("email", email), ("password", password), ("returnUrl", "/wallet")));
        return (response.StatusCode, WebUtility.HtmlDecode(browser.Page));
    }

    /// <summary>A page with what always differs taken out: the antiforgery token and the e-mail address typed in.</summary>
    private static string Normalised(string page, string email) =>
        AntiforgeryValue().Replace(WebUtility.HtmlDecode(page), "value=\"TOKEN\"").Replace(email, "EMAIL", StringComparison.Ordinal);

    /// <summary>
    /// The lookbehind requires the token field's name right before the value but leaves it out of
    /// the match, so only the value is replaced and other fields keep theirs. It depends on the
    /// name and value attributes being next to each other in that order.
    /// </summary>
    [GeneratedRegex("(?<=name=\"__RequestVerificationToken\" )value=\"[^\"]*\"")]
    private static partial Regex AntiforgeryValue();

    /// <summary>
    /// Matches once for each session listed on the wallet page, so the number of matches is the
    /// number of sessions. A change to that list's markup has to be followed here.
    /// </summary>
    [GeneratedRegex("<li><strong>")]
    private static partial Regex Sessions();

    [GeneratedRegex(" · this browser")]
    private static partial Regex ThisBrowser();
}
