using Microsoft.AspNetCore.Identity;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>Sign-in, sign-up and sign-out with the browser; the Identity cookie is what the authorization and wallet pages read.</summary>
internal static class AccountEndpoints
{
    public const string SignInRateLimit = "sign-in";

    public static void MapAccountEndpoints(this WebApplication app)
    {
        app.MapGet("/account/sign-in", (HttpContext context, string? returnUrl) =>
            AccountPages.SignIn(Forms.Token(context), Forms.ReturnUrl(returnUrl), null, []));
        app.MapGet("/account/sign-up", (HttpContext context, string? returnUrl) =>
            AccountPages.SignUp(Forms.Token(context), Forms.ReturnUrl(returnUrl), null, null, []));
        app.MapPost("/account/sign-in", SignInAsync).RequireRateLimiting(SignInRateLimit);
        app.MapPost("/account/sign-up", SignUpAsync).RequireRateLimiting(SignInRateLimit);
        app.MapPost("/account/sign-out", SignOutAsync);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, SignInManager<WalletUser> signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var email = form["email"].ToString().Trim();
        var returnUrl = Forms.ReturnUrl(form["returnUrl"]);
        var result = await signIn.PasswordSignInAsync(email, form["password"].ToString(), isPersistent: false, lockoutOnFailure: true)
            .ConfigureAwait(false);
        if (result.Succeeded)
            return Results.Redirect(returnUrl);
        var message = result.IsLockedOut
            ? "Too many failed attempts: this account is locked for a few minutes."
            : "The e-mail address or the password is not right.";
        return AccountPages.SignIn(Forms.Token(context), returnUrl, email, [message], StatusCodes.Status401Unauthorized);
    }

    private static async Task<IResult> SignUpAsync(HttpContext context, UserManager<WalletUser> users, SignInManager<WalletUser> signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var email = form["email"].ToString().Trim();
        var gamerTag = form["gamertag"].ToString().Trim();
        var returnUrl = Forms.ReturnUrl(form["returnUrl"]);

        var errors = new List<string>();
        if (GamerTagRules.Problem(gamerTag) is { } tagProblem)
            errors.Add(tagProblem);
        else if (await users.Users.AnyAsync(gamerTag).ConfigureAwait(false))
            errors.Add("That gamer tag is taken. Choose another one.");
        if (errors.Count == 0)
        {
            var user = new WalletUser { UserName = email, Email = email, GamerTag = gamerTag, NormalizedGamerTag = GamerTagRules.Normalize(gamerTag) };
            var created = await users.CreateAsync(user, form["password"].ToString()).ConfigureAwait(false);
            if (created.Succeeded)
            {
                await signIn.SignInAsync(user, isPersistent: false).ConfigureAwait(false);
                return Results.Redirect(returnUrl);
            }
            // The user name is the e-mail address, so Identity reports a taken address twice.
            errors.AddRange(created.Errors.Where(e => e.Code != nameof(IdentityErrorDescriber.DuplicateUserName)).Select(e => e.Description));
        }
        return AccountPages.SignUp(Forms.Token(context), returnUrl, email, gamerTag, errors, StatusCodes.Status400BadRequest);
    }

    private static async Task<IResult> SignOutAsync(HttpContext context, SignInManager<WalletUser> signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        await signIn.SignOutAsync().ConfigureAwait(false);
        return Results.Redirect("/account/sign-in?returnUrl=" + Uri.EscapeDataString(Forms.WalletPage));
    }

    private static Task<bool> AnyAsync(this IQueryable<WalletUser> users, string gamerTag)
    {
        var normalized = GamerTagRules.Normalize(gamerTag);
        return Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.AnyAsync(users, u => u.NormalizedGamerTag == normalized);
    }
}
