/*
 * Maps two read-only routes over the same data, the account and the payments it received. The page
 * accepts only a browser session and sends others to sign in; the JSON route also accepts a bearer
 * token and answers others with a challenge.
 */
using Microsoft.AspNetCore.Identity;
using WalletService.OAuth;
using WalletService.Pages;
using WalletService.Payments;

namespace WalletService.Accounts;

/// <summary>The wallet as a page for the browser and as JSON for the browser session or a "user" token.</summary>
internal static class WalletEndpoints
{
    public static void MapWalletEndpoints(this WebApplication app)
    {
        app.MapGet(Forms.WalletPage, async (HttpContext context, PaymentLedger ledger, SessionStore sessions) =>
        {
            if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
                return BrowserSession.SignInFirst();
            var payments = await ledger.ReceivedAsync(user.Id, context.RequestAborted).ConfigureAwait(false);
            // The list holds live sessions only; the current id passed below lets the page tell
            // this browser's session from the rest.
            var signedIn = await sessions.ListAsync(user.Id, context.RequestAborted).ConfigureAwait(false);
            return WalletPage.Render(Forms.Token(context), user, payments.Select(p => p.ToView()).ToList(), signedIn, SessionStore.CurrentId(context));
        });
        app.MapGet("/v0/wallet", async (HttpContext context, UserManager<WalletUser> users, PaymentLedger ledger) =>
        {
            var user = await BrowserSession.UserAsync(context).ConfigureAwait(false);
            // The token is looked at only when there is no session, so the session wins if both
            // are sent. A token whose account no longer exists leaves user null and ends in the
            // challenge below.
            if (user is null && await BearerTokens.UserAsync(context).ConfigureAwait(false) is { } id)
                user = await users.FindByIdAsync(id).ConfigureAwait(false);
            if (user is null)
                return BearerTokens.Challenge(context, ClientSeeder.UserScope);
            var payments = await ledger.ReceivedAsync(user.Id, context.RequestAborted).ConfigureAwait(false);
            return Results.Ok(new { accountId = user.Id, gamertag = user.GamerTag, balance = user.Balance, payments = payments.Select(p => p.ToView()) });
        });
    }
}
