using Microsoft.AspNetCore.WebUtilities;
using OpenIddict.Abstractions;

namespace WalletService.OAuth;

/// <summary>
/// The app a sign-in is for: when the page returns to an authorization request, the display name of the registered
/// client it names, so the user knows who is asking before typing a password. Only a registered client's name is
/// shown; a return address naming no such client shows none.
/// </summary>
internal static class AskingApp
{
    public static async Task<string?> NameAsync(HttpContext context, string returnUrl)
    {
        var query = returnUrl.IndexOf('?', StringComparison.Ordinal);
        if (!returnUrl.StartsWith(AuthorizationEndpoints.AuthorizePath + "?", StringComparison.Ordinal) || query < 0)
            return null;
        var clientId = QueryHelpers.ParseQuery(returnUrl[query..]).GetValueOrDefault(OpenIddictConstants.Parameters.ClientId).ToString();
        if (clientId.Length == 0)
            return null;
        var applications = context.RequestServices.GetRequiredService<IOpenIddictApplicationManager>();
        var application = await applications.FindByClientIdAsync(clientId, context.RequestAborted).ConfigureAwait(false);
        return application is null ? null : await applications.GetDisplayNameAsync(application, context.RequestAborted).ConfigureAwait(false);
    }
}
