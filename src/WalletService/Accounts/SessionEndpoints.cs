using Microsoft.AspNetCore.Identity;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>
/// What a signed-in owner does about their sessions: sign out everywhere, and change the password, which ends every
/// other session (a thief's copy of a cookie included) and keeps this one. Wrong current passwords count as failed
/// sign-ins, so a stolen session cannot guess the password faster than the sign-in page allows.
/// </summary>
internal static class SessionEndpoints
{
    public const string PasswordPath = "/account/password";
    private const string WrongPassword = "The current password is not right.";

    public static void MapSessionEndpoints(this WebApplication app)
    {
        app.MapPost("/account/sign-out-everywhere", SignOutEverywhereAsync);
        app.MapGet(PasswordPath, async (HttpContext context) =>
            await BrowserSession.UserAsync(context).ConfigureAwait(false) is null
                ? BrowserSession.SignInFirst()
                : AccountPages.ChangePassword(Forms.Token(context), []));
        app.MapPost(PasswordPath, ChangePasswordAsync).RequireRateLimiting(AccountEndpoints.SignInRateLimit);
    }

    private static async Task<IResult> SignOutEverywhereAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn,
        SessionStore sessions)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        await sessions.EndAllAsync(user.Id, keptId: null, context.RequestAborted).ConfigureAwait(false);
        await users.UpdateSecurityStampAsync(user).ConfigureAwait(false);
        await signIn.SignOutAsync().ConfigureAwait(false);
        return BrowserSession.SignInFirst();
    }

    private static async Task<IResult> ChangePasswordAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn,
        SessionStore sessions, SignInThrottle throttle)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var source = AccountEndpoints.Source(context);
        var wait = throttle.WaitBeforeAttempt(user.UserName!, source);
        if (wait > TimeSpan.Zero)
            return AccountPages.ChangePassword(Forms.Token(context), [AccountEndpoints.WaitMessage(wait)], StatusCodes.Status429TooManyRequests);
        if (!await users.CheckPasswordAsync(user, form["current"].ToString()).ConfigureAwait(false))
        {
            throttle.Failed(user.UserName!, source);
            return AccountPages.ChangePassword(Forms.Token(context), [WrongPassword], StatusCodes.Status400BadRequest);
        }
        var changed = await users.ChangePasswordAsync(user, form["current"].ToString(), form["password"].ToString()).ConfigureAwait(false);
        if (!changed.Succeeded)
            return AccountPages.ChangePassword(Forms.Token(context), changed.Errors.Select(e => e.Description).ToList(), StatusCodes.Status400BadRequest);
        // The new security stamp goes into this browser's session; every other session of the account ends.
        await signIn.RefreshSignInAsync(user).ConfigureAwait(false);
        await sessions.EndAllAsync(user.Id, SessionStore.CurrentId(context), context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(Forms.WalletPage);
    }
}
