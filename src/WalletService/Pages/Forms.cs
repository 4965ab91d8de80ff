using Microsoft.AspNetCore.Antiforgery;

namespace WalletService.Pages;

/// <summary>What every HTML form of the service shares: the antiforgery check and the address to go back to.</summary>
internal static class Forms
{
    public const string AntiforgeryField = "__RequestVerificationToken";
    public const string WalletPage = "/wallet";
    private const string AuthorizePrefix = "/v0/oauth2/authorize?";

    public static string Token(HttpContext context) =>
        context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context).RequestToken!;

    /// <summary>A form posted without this page's antiforgery token (a cross-site post) is answered 400 and does nothing.</summary>
    public static Task<bool> IsGenuineAsync(HttpContext context) =>
        context.RequestServices.GetRequiredService<IAntiforgery>().IsRequestValidAsync(context);

    public static IResult Forged() =>
        AccountPages.Error("Form expired", "This form could not be checked. Go back, reload the page and send it again.", StatusCodes.Status400BadRequest);

    /// <summary>Only the service's own authorization and wallet addresses are returned to, so a link cannot bounce a user elsewhere.</summary>
    public static string ReturnUrl(string? requested) =>
        requested is not null && (requested == WalletPage || (requested.StartsWith(AuthorizePrefix, StringComparison.Ordinal) && requested.All(c => c is > ' ' and <= '~' and not '\\')))
            ? requested
            : WalletPage;
}
