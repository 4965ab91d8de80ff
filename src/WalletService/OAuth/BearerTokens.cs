using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using OpenIddict.Validation.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace WalletService.OAuth;

/// <summary>Reads the access token of an API call: valid, not revoked, and carrying the scope the endpoint needs.</summary>
internal static class BearerTokens
{
    private const string Scheme = OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme;

    /// <summary>The signed-in account's id for a token with the "user" scope, otherwise null.</summary>
    public static async Task<string?> UserAsync(HttpContext context) =>
        await WithScopeAsync(context, ClientSeeder.UserScope).ConfigureAwait(false) is { } principal
            ? principal.GetClaim(Claims.Subject)
            : null;

    /// <summary>The calling client's id for a client-credentials token with the "payments" scope, otherwise null.</summary>
    public static async Task<string?> PaymentsClientAsync(HttpContext context)
    {
        if (await WithScopeAsync(context, ClientSeeder.PaymentsScope).ConfigureAwait(false) is not { } principal)
            return null;
        // Only the client-credentials grant issues this scope, and it names the client as the token's subject.
        var client = principal.GetClaim(Claims.ClientId);
        return client is not null && client == principal.GetClaim(Claims.Subject) ? client : null;
    }

    /// <summary>
    /// 401 with the bearer challenge, for a missing, invalid or revoked token and also for a valid one without the
    /// scope: the API's callers treat every "not this token" alike and fetch a fresh one.
    /// </summary>
    public static IResult Challenge(HttpContext context, string scope)
    {
        context.Response.Headers.WWWAuthenticate = $"Bearer error=\"invalid_token\", scope=\"{scope}\"";
        return Results.StatusCode(StatusCodes.Status401Unauthorized);
    }

    private static async Task<ClaimsPrincipal?> WithScopeAsync(HttpContext context, string scope)
    {
        var result = await context.AuthenticateAsync(Scheme).ConfigureAwait(false);
        return result.Succeeded && result.Principal.HasScope(scope) ? result.Principal : null;
    }
}
