/*
 * Answers authorization errors from inside OpenIddict's response pipeline, one step ahead of the
 * library's own handler for local errors. HandleAsync lets through responses that have no error or
 * already carry a redirect address, and for the rest asks RegisteredRedirectAsync to check the raw
 * request against the application store. A match becomes a redirect with the error in its query
 * string, and anything else becomes a 400 page built by PageLayout. Both answers end in
 * HandleRequest, which tells OpenIddict that the response is done.
 */
using System.Text;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.WebUtilities;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using OpenIddict.Server.AspNetCore;
using WalletService.Hosting;
using WalletService.Pages;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace WalletService.OAuth;

/// <summary>
/// Answers an authorization error that OpenIddict found before it had checked the redirect address. When the client
/// and its redirect address are registered after all, the error goes back there as usual (with the state); otherwise
/// it is shown to the user as a page: redirecting would hand the error, and the user, to an address no one vouched for.
/// </summary>
internal sealed class LocalAuthorizationErrorPage : IOpenIddictServerHandler<ApplyAuthorizationResponseContext>
{
    /// <summary>
    /// Handlers run in ascending order, so the built-in order minus 1 places this one directly
    /// before the library's. Placed after it, this handler would find the error already dealt with.
    /// </summary>
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<ApplyAuthorizationResponseContext>()
            .UseScopedHandler<LocalAuthorizationErrorPage>()
            .SetOrder(OpenIddictServerAspNetCoreHandlers.ProcessLocalErrorResponse<ApplyAuthorizationResponseContext>.Descriptor.Order - 1)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    private readonly IOpenIddictApplicationManager applications;
    private readonly ServiceIdentity service;

    public LocalAuthorizationErrorPage(IOpenIddictApplicationManager applications, ServiceIdentity service) =>
        (this.applications, this.service) = (applications, service);

    public async ValueTask HandleAsync(ApplyAuthorizationResponseContext context)
    {
        // Returning without HandleRequest passes the response on to the handlers that follow.
        if (!string.IsNullOrEmpty(context.RedirectUri) || string.IsNullOrEmpty(context.Error))
            return;
        var response = context.Transaction.GetHttpRequest()!.HttpContext.Response;
        if (await RegisteredRedirectAsync(context.Request).ConfigureAwait(false) is { } redirect)
        {
            // AddQueryString leaves out null values, so a missing description adds no parameter.
            // It also copes with an address that already has a query, joining with "&" instead of
            // "?".
            var query = new Dictionary<string, string?> { ["error"] = context.Error, ["error_description"] = context.Response.ErrorDescription };
            if (!string.IsNullOrEmpty(context.Request?.State))
                query["state"] = context.Request.State;
            response.Redirect(QueryHelpers.AddQueryString(redirect, query));
            context.HandleRequest();
            return;
        }
        response.StatusCode = StatusCodes.Status400BadRequest;
        response.ContentType = "text/html; charset=utf-8";
        var page = PageLayout.Render(service.DisplayName, "Sign-in request refused", $"""
            <h1>This sign-in request cannot be served</h1>
            <p>The app that sent you here is not registered with this wallet, or asked to send you back to an address it did not register.</p>
            <p class="muted">{PageLayout.Encode(context.Error)}: {PageLayout.Encode(context.Response.ErrorDescription)}</p>
            """);
        await response.WriteAsync(page, Encoding.UTF8).ConfigureAwait(false);
        context.HandleRequest();
    }

    private async Task<string?> RegisteredRedirectAsync(OpenIddictRequest? request)
    {
        // Covers a null request as well as a missing or empty client id or address, so the store
        // is queried only with both values present.
        if (request is not { ClientId: { Length: > 0 } clientId, RedirectUri: { Length: > 0 } redirect })
            return null;
        var application = await applications.FindByClientIdAsync(clientId).ConfigureAwait(false);
        return application is not null && await applications.ValidateRedirectUriAsync(application, redirect).ConfigureAwait(false) ? redirect : null;
    }
}
