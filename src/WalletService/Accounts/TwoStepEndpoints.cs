/*
 * Maps the code page that finishes a sign-in, and the pages that turn two-step on or off and
 * replace recovery codes. After the password step, Identity's two-factor cookie names the user,
 * and SecondStepAsync completes the sign-in from it; the other handlers need a full session from
 * BrowserSession. Each POST handler checks that the form is genuine before it does anything else.
 * KeyAsync supplies the authenticator key both to the setup page and to its redisplay after a
 * wrong code. Where the security stamp changes, RefreshSignInAsync must follow, or this browser's
 * own session would carry a stale stamp.
 */
using Microsoft.AspNetCore.Identity;
using WalletService.Hosting;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>
/// Two-step sign-in with an authenticator app (time-based codes), through Identity's own authenticator key and
/// recovery codes. Once it is on, the right password alone only reaches the code page: its short-lived cookie opens
/// nothing else. Wrong codes count as failed sign-ins of the account (<see cref="SignInThrottle"/>).
/// </summary>
internal static class TwoStepEndpoints
{
    public const string SignInPath = "/account/two-step";
    public const string SetupPath = "/account/two-step/setup";
    public const int RecoveryCodeCount = 10;
    private const string WrongCode = "That code is not right. Check the app's clock, or use a recovery code.";

    public static void MapTwoStepEndpoints(this WebApplication app)
    {
        // Without the cookie from the password step there is nobody to ask for a code, so the
        // browser starts again at sign-in.
        app.MapGet(SignInPath, async (HttpContext context, SignInManager<WalletUser> signIn, string? returnUrl) =>
            await signIn.GetTwoFactorAuthenticationUserAsync().ConfigureAwait(false) is null
                ? BrowserSession.SignInFirst()
                : AccountPages.TwoStep(Forms.Token(context), Forms.ReturnUrl(returnUrl), []));
        // The rate limit comes on top of the throttle inside the handler, and is the same policy
        // that guards the password change.
        app.MapPost(SignInPath, SecondStepAsync).RequireRateLimiting(AccountEndpoints.SignInRateLimit);
        app.MapGet(SetupPath, SetupPageAsync);
        app.MapPost(SetupPath, TurnOnAsync);
        app.MapPost("/account/two-step/off", TurnOffAsync);
        app.MapPost("/account/two-step/recovery-codes", NewRecoveryCodesAsync);
    }

    private static async Task<IResult> SecondStepAsync(HttpContext context, SignInManager<WalletUser> signIn, SignInThrottle throttle)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var returnUrl = Forms.ReturnUrl(form["returnUrl"]);
        // The account comes from the cookie, not from a form field, so the form cannot choose
        // whose code is tried.
        if (await signIn.GetTwoFactorAuthenticationUserAsync().ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        // The user name is the e-mail address the password step counts under, so both steps share
        // the same throttle counts.
        var account = user.UserName!;
        var source = AccountEndpoints.Source(context);
        // Asked before the code is looked at: an attempt made during the wait is neither verified
        // nor counted as a failure.
        var wait = throttle.WaitBeforeAttempt(account, source);
        if (wait > TimeSpan.Zero)
            return AccountPages.TwoStep(Forms.Token(context), returnUrl, [AccountEndpoints.WaitMessage(wait)], StatusCodes.Status429TooManyRequests);

        // Spaces are dropped because apps often show codes in groups: "123 456" becomes "123456"
        // and goes to the authenticator check. Anything that is not exactly six digits, such as
        // "12345" or an empty field, is tried as a recovery code, in upper case as Identity
        // generates them.
        var code = new string(form["code"].ToString().Where(c => !char.IsWhiteSpace(c)).ToArray());
        var result = code.Length == 6 && code.All(char.IsAsciiDigit)
            ? await signIn.TwoFactorAuthenticatorSignInAsync(code, isPersistent: false, rememberClient: false).ConfigureAwait(false)
            : await signIn.TwoFactorRecoveryCodeSignInAsync(code.ToUpperInvariant()).ConfigureAwait(false);
        if (result.Succeeded)
        {
            throttle.Succeeded(account, source);
            return Results.Redirect(returnUrl);
        }
        // With no success in between, the third failure for this account and source brings a
        // five-second wait, the fourth ten seconds.
        throttle.Failed(account, source);
        return AccountPages.TwoStep(Forms.Token(context), returnUrl, [WrongCode], StatusCodes.Status401Unauthorized);
    }

    /// <summary>Shows the key to enter in the app (made on the first visit, kept until two-step is turned on or off).</summary>
    private static async Task<IResult> SetupPageAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn, ServiceIdentity service)
    {
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        // Once two-step is on, the key in use is not shown again; a new pairing means turning it
        // off first.
        if (user.TwoFactorEnabled)
            return Results.Redirect(Forms.WalletPage);
        return TwoStepPages.Setup(Forms.Token(context), await KeyAsync(users, signIn, user).ConfigureAwait(false), user.Email!, service.DisplayName, []);
    }

    private static async Task<IResult> TurnOnAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn, ServiceIdentity service)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        if (user.TwoFactorEnabled)
            return Results.Redirect(Forms.WalletPage);
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        // Only digits are kept, so "123-456" works, but a recovery code does not.
        var code = new string(form["code"].ToString().Where(char.IsAsciiDigit).ToArray());
        // The code proves that the app holds the key before two-step is required; otherwise a
        // failed pairing would shut the owner out at the next sign-in. After a wrong code the page
        // shows the same key, so the app need not be paired again.
        if (!await users.VerifyTwoFactorTokenAsync(user, users.Options.Tokens.AuthenticatorTokenProvider, code).ConfigureAwait(false))
            return TwoStepPages.Setup(Forms.Token(context), await KeyAsync(users, signIn, user).ConfigureAwait(false), user.Email!, service.DisplayName,
                [WrongCode], StatusCodes.Status400BadRequest);
        await users.SetTwoFactorEnabledAsync(user, true).ConfigureAwait(false);
        var codes = await users.GenerateNewTwoFactorRecoveryCodesAsync(user, RecoveryCodeCount).ConfigureAwait(false);
        // Both changed the security stamp; this browser's session is renewed with the new one.
        await signIn.RefreshSignInAsync(user).ConfigureAwait(false);
        // No route here shows an existing set again; an owner who loses the codes has to make new
        // ones.
        return TwoStepPages.RecoveryCodes(codes!.ToList());
    }

    /// <summary>Turning it off also drops the key, so turning it on again pairs a new one.</summary>
    private static async Task<IResult> TurnOffAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { } user)
            return BrowserSession.SignInFirst();
        await users.SetTwoFactorEnabledAsync(user, false).ConfigureAwait(false);
        await users.ResetAuthenticatorKeyAsync(user).ConfigureAwait(false);
        // Comes after both changes, since disabling two-step and resetting the key each change the
        // security stamp.
        await signIn.RefreshSignInAsync(user).ConfigureAwait(false);
        return Results.Redirect(Forms.WalletPage);
    }

    private static async Task<IResult> NewRecoveryCodesAsync(HttpContext context, UserManager<WalletUser> users)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        // One pattern covers both a missing session and two-step being off; the wallet page then
        // sends a signed-out browser on to sign in.
        if (await BrowserSession.UserAsync(context).ConfigureAwait(false) is not { TwoFactorEnabled: true } user)
            return Results.Redirect(Forms.WalletPage);
        // The new set replaces the old one, so codes handed out earlier stop working.
        var codes = await users.GenerateNewTwoFactorRecoveryCodesAsync(user, RecoveryCodeCount).ConfigureAwait(false);
        return TwoStepPages.RecoveryCodes(codes!.ToList());
    }

    private static async Task<string> KeyAsync(UserManager<WalletUser> users, SignInManager<WalletUser> signIn, WalletUser user)
    {
        // An existing key is reused, so reloading the setup page does not invalidate what the app
        // has already scanned.
        if (await users.GetAuthenticatorKeyAsync(user).ConfigureAwait(false) is { Length: > 0 } key)
            return key;
        await users.ResetAuthenticatorKeyAsync(user).ConfigureAwait(false);
        await signIn.RefreshSignInAsync(user).ConfigureAwait(false);
        // Read again because the reset reports only success or failure, not the key it made.
        return (await users.GetAuthenticatorKeyAsync(user).ConfigureAwait(false))!;
    }
}
