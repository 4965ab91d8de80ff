using Microsoft.Playwright;

namespace EndToEnd.Tests.Fixtures;

/// <summary>A player on the wallet's pages in the browser.</summary>
public static class WalletPages
{
    /// <summary>
    /// Fills the sign-up page the browser is on and sends it; a sign-up signs nobody in, so the sign-in page follows
    /// with the address filled in, and the player signs in there. The browser then goes where the sign-in sends it.
    /// </summary>
    public static async Task SignUpAndInAsync(IPage page, string email, string gamerTag, string password)
    {
        await page.FillAsync("#email", email);
        await page.FillAsync("#gamertag", gamerTag);
        await page.FillAsync("#password", password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Create account" }).ClickAsync();
        await Assertions.Expect(page.Locator("#email")).ToHaveValueAsync(email);
        await page.FillAsync("#password", password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
    }
}
