using System.Text;
using Microsoft.AspNetCore;
using OpenIddict.Server;
using OpenIddict.Server.AspNetCore;
using WalletService.Pages;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace WalletService.OAuth;

/// <summary>
/// An authorization error that cannot go back to the client (unknown client, or a redirect address it did not
/// register) is shown to the user as a page: redirecting it would hand the error, and the user, to an address no
/// one vouched for.
/// </summary>
internal sealed class LocalAuthorizationErrorPage : IOpenIddictServerHandler<ApplyAuthorizationResponseContext>
{
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<ApplyAuthorizationResponseContext>()
            .UseSingletonHandler<LocalAuthorizationErrorPage>()
            .SetOrder(OpenIddictServerAspNetCoreHandlers.ProcessLocalErrorResponse<ApplyAuthorizationResponseContext>.Descriptor.Order - 1)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    public async ValueTask HandleAsync(ApplyAuthorizationResponseContext context)
    {
        if (!string.IsNullOrEmpty(context.RedirectUri) || string.IsNullOrEmpty(context.Error))
            return;
        var response = context.Transaction.GetHttpRequest()!.HttpContext.Response;
        response.StatusCode = StatusCodes.Status400BadRequest;
        response.ContentType = "text/html; charset=utf-8";
        var page = PageLayout.Render("Sign-in request refused", $"""
            <h1>This sign-in request cannot be served</h1>
            <p>The app that sent you here is not registered with this wallet, or asked to send you back to an address it did not register.</p>
            <p class="muted">{PageLayout.Encode(context.Error)}: {PageLayout.Encode(context.Response.ErrorDescription)}</p>
            """);
        await response.WriteAsync(page, Encoding.UTF8).ConfigureAwait(false);
        context.HandleRequest();
    }
}
