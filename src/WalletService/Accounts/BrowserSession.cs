/*
 * Resolves the browser's cookie to its wallet account, naming Identity's application scheme so the
 * result does not depend on the default scheme.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;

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
}
