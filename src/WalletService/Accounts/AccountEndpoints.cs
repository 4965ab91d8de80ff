/*
 * Serves the browser's sign-in, sign-up and sign-out forms and turns accepted credentials into an
 * Identity cookie. Each post handler first asks Forms.IsGenuineAsync and answers Forms.Forged() on
 * a no, before it touches an account. Sign-in and sign-up then either redirect to the address that
 * passed through Forms.ReturnUrl or render their page again with messages and an error status.
 * WalletHost has to register the rate limiting policy named here, because the two credential posts
 * refer to it by name.
 */
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>Sign-in, sign-up and sign-out with the browser; the Identity cookie is what the authorization and wallet pages read.</summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// WalletHost registers a one-minute fixed window under this name, partitioned by remote
    /// address, so sign-in and sign-up posts from one address draw on the same allowance.
    /// </summary>
    public const string SignInRateLimit = "sign-in";
    private const string TagTaken = "That gamer tag is taken. Choose another one.";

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
        // Sign-up stores the e-mail address as the user name, so it can be passed here as one.
        // Failures count towards the lockout set in WalletHost: the fifth in a row locks the
        // account for five minutes.
        var result = await signIn.PasswordSignInAsync(email, form["password"].ToString(), isPersistent: false, lockoutOnFailure: true)
            .ConfigureAwait(false);
        if (result.Succeeded)
            return Results.Redirect(returnUrl);
        // An unknown address and a wrong password get the same message, so the answer does not
        // tell which of them was wrong.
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

        var password = form["password"].ToString();
        var user = new WalletUser { UserName = email, Email = email, GamerTag = gamerTag, NormalizedGamerTag = GamerTagRules.Normalize(gamerTag) };
        // Every mistake is named at once, so the form is corrected in one go.
        var errors = new List<string>();
        // The lookup runs only for a well-formed tag, so the tag adds at most one message here:
        // "ab" gives the length message without a query.
        if (GamerTagRules.Problem(gamerTag) is { } tagProblem)
            errors.Add(tagProblem);
        else if (await users.Users.AnyAsync(gamerTag).ConfigureAwait(false))
            errors.Add(TagTaken);
        // CreateAsync runs these validators too, but it returns on a rejected password before it
        // checks the user; running them here collects both sets of messages.
        foreach (var validator in users.UserValidators)
            errors.AddRange(Described(await validator.ValidateAsync(users, user).ConfigureAwait(false)));
        foreach (var validator in users.PasswordValidators)
            errors.AddRange(Described(await validator.ValidateAsync(users, user, password).ConfigureAwait(false)));
        if (errors.Count == 0)
        {
            try
            {
                var created = await users.CreateAsync(user, password).ConfigureAwait(false);
                if (created.Succeeded)
                {
                    await signIn.SignInAsync(user, isPersistent: false).ConfigureAwait(false);
                    return Results.Redirect(returnUrl);
                }
                errors.AddRange(Described(created));
            }
            catch (DbUpdateException)
            {
                // Only the gamer tag's unique index is left to fail here: someone took the tag since the check above.
                errors.Add(TagTaken);
            }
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

    /// <summary>The user name is the e-mail address, so a taken address is reported once, as the address.</summary>
    private static IEnumerable<string> Described(IdentityResult result) =>
        result.Errors.Where(e => e.Code != nameof(IdentityErrorDescriber.DuplicateUserName) && e.Code != nameof(IdentityErrorDescriber.InvalidUserName))
            .Select(e => e.Description);

    /// <summary>
    /// Compares without regard to letter case: "Rope_1" is looked up as "ROPE_1" among the stored
    /// normalized tags. Normalizing happens before the query, so the expression EF Core translates
    /// is a plain column comparison.
    /// </summary>
    private static Task<bool> AnyAsync(this IQueryable<WalletUser> users, string gamerTag)
    {
        var normalized = GamerTagRules.Normalize(gamerTag);
        return EntityFrameworkQueryableExtensions.AnyAsync(users, u => u.NormalizedGamerTag == normalized);
    }
}
