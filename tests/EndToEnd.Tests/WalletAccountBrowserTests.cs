/*
 * Runs the wallet's account pages in Chromium against a wallet host that keeps its data in a test
 * folder. One account goes through the whole story: sign-up, turning on two-step sign-in, signing
 * in again from two browser contexts, then ending both sessions from the first. The key read from
 * the setup page is carried through the test, since each later code is computed from it.
 * SignInWithCodeAsync serves both contexts and expects its page to show the sign-in form already.
 */
using EndToEnd.Tests.Fixtures;
using Microsoft.Playwright;
using WalletService.Hosting;

namespace EndToEnd.Tests;

/// <summary>The wallet's account pages in a real browser: two-step sign-in turned on and used, and the sessions list.</summary>
public sealed class WalletAccountBrowserTests
{
    private const string Email = "grace@example.com";
    private const string Password = "a long wallet password";

    [SkippableFact]
    public async Task Two_step_sign_in_is_turned_on_and_asked_for_and_sign_out_everywhere_ends_both_browsers()
    {
        Chromium.SkipUnavailable();
        var folder = TestFolders.New();
        try
        {
            // Declared inside the try, so the browser and then the host are disposed before the
            // finally block removes the folder.
            await using var wallet = await WalletHost.StartAsync(WalletOptions.Embedded(folder) with { LogToConsole = false });
            await using var chromium = await Chromium.LaunchAsync();
            var page = chromium.Page;
            await page.GotoAsync(wallet.BaseAddress + "account/sign-up");
            await WalletPages.SignUpAndInAsync(page, Email, "grace_h", Password);
            await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("grace_h");

            await page.GetByRole(AriaRole.Link, new() { Name = "Turn on two-step sign-in" }).ClickAsync();
            // Spaces are dropped and letters raised before the key goes to Totp.Code: "abcd efgh"
            // becomes "ABCDEFGH".
            var key = (await page.Locator(".key").TextContentAsync())!.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();
            await Assertions.Expect(page.Locator("code").First).ToContainTextAsync("otpauth://totp/");
            await chromium.ScreenshotAsync("wallet-two-step-setup");
            await page.FillAsync("#code", Totp.Code(key, DateTimeOffset.UtcNow));
            await page.GetByRole(AriaRole.Button, new() { Name = "Turn on two-step sign-in" }).ClickAsync();
            await Assertions.Expect(page.Locator("ul.plain li")).ToHaveCountAsync(10);
            await page.GetByRole(AriaRole.Link, new() { Name = "Back to the wallet" }).ClickAsync();
            // Without Exact the name matches as a substring, so "Sign out everywhere" would match
            // too.
            await page.GetByRole(AriaRole.Button, new() { Name = "Sign out", Exact = true }).ClickAsync();

            await SignInWithCodeAsync(page, key, screenshot: () => chromium.ScreenshotAsync("wallet-two-step"));
            // A new context has its own cookies, so it counts as a second browser; another page in
            // the first context would share its session.
            await using var other = await chromium.Context.Browser!.NewContextAsync();
            var phone = await other.NewPageAsync();
            await phone.GotoAsync(wallet.BaseAddress + "wallet");
            await SignInWithCodeAsync(phone, key, screenshot: null);

            // This page was rendered before the second sign-in, so only a reload can list both
            // sessions.
            await page.ReloadAsync();
            await Assertions.Expect(page.Locator("ul.sessions li")).ToHaveCountAsync(2);
            await Assertions.Expect(page.Locator("ul.sessions")).ToContainTextAsync("this browser");
            await chromium.ScreenshotAsync("wallet-sessions");
            await page.GetByRole(AriaRole.Button, new() { Name = "Sign out everywhere" }).ClickAsync();
            await Assertions.Expect(page.GetByRole(AriaRole.Button, new() { Name = "Sign in" })).ToBeVisibleAsync();
            // The phone still shows its old page; the reload sends its ended session to the
            // wallet.
            await phone.ReloadAsync();
            await Assertions.Expect(phone.GetByRole(AriaRole.Button, new() { Name = "Sign in" })).ToBeVisibleAsync();
        }
        finally
        {
            // Pooled connections can keep the database file open, which would block deleting the
            // folder on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            TestFolders.Remove(folder);
        }
    }

    /// <summary>On the sign-in page: the password, then the code page, then the wallet.</summary>
    private static async Task SignInWithCodeAsync(IPage page, string key, Func<Task<string>>? screenshot)
    {
        await page.FillAsync("#email", Email);
        await page.FillAsync("#password", Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // Waits for the code page, because both steps have a "Sign in" button.
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("Two-step sign-in");
        if (screenshot is not null)
            await screenshot();
        await page.FillAsync("#code", Totp.Code(key, DateTimeOffset.UtcNow));
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("grace_h");
    }
}
