using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>The account signed in with the browser's Identity cookie, if any.</summary>
internal static class BrowserSession
{
    public static async Task<WalletUser?> UserAsync(HttpContext context)
    {
        var cookie = await context.AuthenticateAsync(IdentityConstants.ApplicationScheme).ConfigureAwait(false);
        if (!cookie.Succeeded)
            return null;
        var users = context.RequestServices.GetRequiredService<UserManager<WalletUser>>();
        // Null as well when the cookie is valid but its account no longer exists.
        return await users.GetUserAsync(cookie.Principal!).ConfigureAwait(false);
    }

    /// <summary>Where a browser that is not signed in goes: the sign-in page, back to the wallet after it.</summary>
    public static IResult SignInFirst() => Results.Redirect("/account/sign-in?returnUrl=" + Uri.EscapeDataString(Forms.WalletPage));
}
