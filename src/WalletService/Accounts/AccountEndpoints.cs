using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using WalletService.Pages;

namespace WalletService.Accounts;

/// <summary>Sign-in, sign-up and sign-out with the browser; the Identity cookie is what the authorization and wallet pages read.</summary>
internal static class AccountEndpoints
{
    public const string SignInRateLimit = "sign-in";
    public const string Refused = "The e-mail address or the password is not right.";
    public const string AccountReady = "If this e-mail address was new here, its account is ready: sign in with the password you just chose.";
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

    private static async Task<IResult> SignInAsync(HttpContext context, PasswordSignIn signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var email = form["email"].ToString().Trim();
        var returnUrl = Forms.ReturnUrl(form["returnUrl"]);
        var (outcome, wait) = await signIn.SignInAsync(email, form["password"].ToString(), Source(context)).ConfigureAwait(false);
        return outcome switch
        {
            PasswordOutcome.SignedIn => Results.Redirect(returnUrl),
            PasswordOutcome.SecondStepNeeded => Results.Redirect(TwoStepEndpoints.SignInPath + "?returnUrl=" + Uri.EscapeDataString(returnUrl)),
            PasswordOutcome.Throttled => AccountPages.SignIn(Forms.Token(context), returnUrl, email, [WaitMessage(wait)], StatusCodes.Status429TooManyRequests),
            _ => AccountPages.SignIn(Forms.Token(context), returnUrl, email, [Refused], StatusCodes.Status401Unauthorized),
        };
    }

    /// <summary>The address failures are counted against.</summary>
    public static string Source(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";

    public static string WaitMessage(TimeSpan wait) =>
        $"Too many failed attempts from here. Wait {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} s, then try again.";

    /// <summary>
    /// A sign-up that passes every check answers the same sign-in page whether the e-mail address was new or already had
    /// an account, after the same work (a password hash either way), and signs nobody in: the page cannot be used to learn
    /// which addresses are registered. The gamer tag is public anyway (payments are addressed by it), so a taken tag is named.
    /// </summary>
    private static async Task<IResult> SignUpAsync(HttpContext context, UserManager<WalletUser> users)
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
        if (GamerTagRules.Problem(gamerTag) is { } tagProblem)
            errors.Add(tagProblem);
        else if (await users.Users.AnyAsync(gamerTag).ConfigureAwait(false))
            errors.Add(TagTaken);
        foreach (var validator in users.UserValidators)
            errors.AddRange(Described(await validator.ValidateAsync(users, user).ConfigureAwait(false)));
        foreach (var validator in users.PasswordValidators)
            errors.AddRange(Described(await validator.ValidateAsync(users, user, password).ConfigureAwait(false)));
        if (errors.Count > 0)
            return AccountPages.SignUp(Forms.Token(context), returnUrl, email, gamerTag, errors, StatusCodes.Status400BadRequest);

        if (await users.FindByEmailAsync(email).ConfigureAwait(false) is null)
        {
            try
            {
                var created = await users.CreateAsync(user, password).ConfigureAwait(false);
                if (!created.Succeeded)
                    return AccountPages.SignUp(Forms.Token(context), returnUrl, email, gamerTag, Described(created).ToList(), StatusCodes.Status400BadRequest);
            }
            catch (DbUpdateException)
            {
                // A unique index failed: someone took the tag since the check above, or signed the same address up meanwhile.
                if (await users.Users.AnyAsync(gamerTag).ConfigureAwait(false))
                    return AccountPages.SignUp(Forms.Token(context), returnUrl, email, gamerTag, [TagTaken], StatusCodes.Status400BadRequest);
            }
        }
        else
            users.PasswordHasher.HashPassword(user, password);
        return AccountPages.SignIn(Forms.Token(context), returnUrl, email, [], notice: AccountReady);
    }

    private static async Task<IResult> SignOutAsync(HttpContext context, SignInManager<WalletUser> signIn)
    {
        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        await signIn.SignOutAsync().ConfigureAwait(false);
        return BrowserSession.SignInFirst();
    }

    /// <summary>
    /// The user name is the e-mail address, so an invalid address is reported once, as the address; a taken one is not
    /// reported at all.
    /// </summary>
    private static IEnumerable<string> Described(IdentityResult result) =>
        result.Errors.Where(e => e.Code is not (nameof(IdentityErrorDescriber.DuplicateUserName) or nameof(IdentityErrorDescriber.InvalidUserName)
                or nameof(IdentityErrorDescriber.DuplicateEmail)))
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
