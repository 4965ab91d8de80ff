/*
 * Serves the wallet's OAuth authorize and token endpoints on top of OpenIddict. A browser first
 * reaches the authorize handler by GET and gets a sign-in page or a consent page; the consent
 * form's POST runs the same checks again before a code is issued. The token handler then turns
 * that code into a user token, or gives a client acting for itself a payments token. Nothing is
 * kept between calls here: the browser session identifies the user, and OpenIddict carries the
 * claims from code to token.
 */
using System.Security.Claims;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using WalletService.Accounts;
using WalletService.Pages;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace WalletService.OAuth;

/// <summary>
/// The two OAuth endpoints. OpenIddict has already checked everything the protocol says about the request (client,
/// redirect address, PKCE, code, secret) when these run; they add the sign-in, the consent step and the claims.
/// </summary>
internal static class AuthorizationEndpoints
{
    /// <summary>
    /// AskingApp matches return addresses against this path plus "?", so the address built for
    /// sign-in must keep that shape.
    /// </summary>
    public const string AuthorizePath = "/v0/oauth2/authorize";
    public const string TokenPath = "/v0/oauth2/token";
    private const string Scheme = OpenIddictServerAspNetCoreDefaults.AuthenticationScheme;

    public static void MapAuthorizationEndpoints(this WebApplication app)
    {
        app.MapMethods(AuthorizePath, [HttpMethods.Get, HttpMethods.Post], AuthorizeAsync);
        app.MapPost(TokenPath, TokenAsync);
    }

    private static async Task<IResult> AuthorizeAsync(HttpContext context, IOpenIddictApplicationManager applications)
    {
        var request = context.GetOpenIddictServerRequest() ?? throw new InvalidOperationException("OpenIddict did not handle the authorization request.");
        if (!CodeChallenges.IsWellFormed(request.CodeChallenge))
            return Refuse(Errors.InvalidRequest, CodeChallenges.Problem);
        // The pattern matches exactly one scope, so an empty list or "user payments" is refused.
        // ClientSeeder permits both scopes to each client, so this check is what keeps "payments"
        // out of a user's grant.
        if (request.GetScopes() is not [ClientSeeder.UserScope])
            return Refuse(Errors.InvalidScope, "The only scope a user can grant is \"user\".");

        var user = await BrowserSession.UserAsync(context).ConfigureAwait(false);
        if (user is null)
        {
            // A GET carries the whole request in its query string, so returning there after
            // sign-in resumes it. A POST may carry it in the form body, which an address cannot
            // repeat, so no return address is given.
            var back = HttpMethods.IsGet(context.Request.Method) ? AuthorizePath + context.Request.QueryString : null;
            return AccountPages.SignIn(Forms.Token(context), Forms.ReturnUrl(back), null, []);
        }

        var application = await applications.FindByClientIdAsync(request.ClientId!).ConfigureAwait(false)
                          ?? throw new InvalidOperationException("OpenIddict let an unknown client through.");
        var clientName = await applications.GetDisplayNameAsync(application).ConfigureAwait(false) ?? request.ClientId!;
        if (HttpMethods.IsGet(context.Request.Method))
            return ConsentPage.Render(Forms.Token(context), request, clientName, user.GamerTag);

        if (!await Forms.IsGenuineAsync(context).ConfigureAwait(false))
            return Forms.Forged();
        // Only the exact Allow value grants; a missing or unknown decision counts as a denial.
        if (context.Request.Form[ConsentPage.DecisionField] != ConsentPage.Allow)
            return Refuse(Errors.AccessDenied, "The user denied the request.");

        var identity = new ClaimsIdentity(Scheme, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, user.Id).SetClaim(Claims.Name, user.GamerTag);
        identity.SetScopes(ClientSeeder.UserScope);
        // OpenIddict leaves a claim without a destination out of the access token.
        identity.SetDestinations(_ => [Destinations.AccessToken]);
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: Scheme);
    }

    private static async Task<IResult> TokenAsync(HttpContext context, UserManager<WalletUser> users)
    {
        var request = context.GetOpenIddictServerRequest() ?? throw new InvalidOperationException("OpenIddict did not handle the token request.");
        if (request.IsAuthorizationCodeGrantType())
        {
            var code = await context.AuthenticateAsync(Scheme).ConfigureAwait(false);
            var subject = code.Principal?.GetClaim(Claims.Subject);
            // The account is looked up again because it may have been deleted between consent and
            // this exchange.
            if (subject is null || await users.FindByIdAsync(subject).ConfigureAwait(false) is null)
                return Refuse(Errors.InvalidGrant, "The account behind this code no longer exists.");
            return Results.SignIn(code.Principal!, authenticationScheme: Scheme);
        }
        if (request.IsClientCredentialsGrantType())
        {
            if (request.GetScopes() is not [ClientSeeder.PaymentsScope])
                return Refuse(Errors.InvalidScope, "The client credentials grant gives the \"payments\" scope only.");
            var identity = new ClaimsIdentity(Scheme, Claims.Name, Claims.Role);
            // Subject and client id must be equal: BearerTokens.PaymentsClientAsync returns null
            // for a token where they differ.
            identity.SetClaim(Claims.Subject, request.ClientId!).SetClaim(Claims.ClientId, request.ClientId!);
            identity.SetScopes(ClientSeeder.PaymentsScope);
            identity.SetDestinations(_ => [Destinations.AccessToken]);
            return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: Scheme);
        }
        return Refuse(Errors.UnsupportedGrantType, "Only the authorization code and client credentials grants are served.");
    }

    /// <summary>An OAuth error answer: a redirect with the error for the authorization endpoint, a JSON error for the token endpoint.</summary>
    private static IResult Refuse(string error, string description) =>
        Results.Forbid(new AuthenticationProperties(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
        }), [Scheme]);
}
