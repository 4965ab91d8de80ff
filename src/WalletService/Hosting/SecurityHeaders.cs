namespace WalletService.Hosting;

/// <summary>
/// The headers every answer of the service carries, pages, error pages and API answers alike, set as the answer
/// starts so that no endpoint can forget them: no page may be framed by another (the consent page's Allow must be a
/// click on the wallet's own page), no answer is sniffed into another type, and no address (with its code or state)
/// leaks to another site through the Referer. The pages load nothing and run no script, so the policy allows only
/// their inline style. It sets no form-action: the consent form's answer is a redirect to the client's own address.
/// </summary>
internal static class SecurityHeaders
{
    public const string ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; frame-ancestors 'none'";

    public static void UseSecurityHeaders(this WebApplication app) => app.Use((context, next) =>
    {
        context.Response.OnStarting(() =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = ContentSecurityPolicy;
            headers.XFrameOptions = "DENY";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            return Task.CompletedTask;
        });
        return next(context);
    });
}
