/*
 * Replaces the base manager's redirect check with RedirectAddresses.Matches, applied to the
 * addresses stored for the client.
 */
using Microsoft.Extensions.Options;
using OpenIddict.Abstractions;
using OpenIddict.Core;

namespace WalletService.OAuth;

/// <summary>OpenIddict's application manager with the redirect comparison of <see cref="RedirectAddresses"/>.</summary>
internal sealed class LoopbackRedirectApplicationManager<TApplication>(
    IOpenIddictApplicationCache<TApplication> cache,
    ILogger<OpenIddictApplicationManager<TApplication>> logger,
    IOptionsMonitor<OpenIddictCoreOptions> options,
    IOpenIddictApplicationStore<TApplication> store)
    : OpenIddictApplicationManager<TApplication>(cache, logger, options, store)
    where TApplication : class
{
    public override async ValueTask<bool> ValidateRedirectUriAsync(TApplication application, string uri, CancellationToken cancellationToken = default)
    {
        var registered = await GetRedirectUrisAsync(application, cancellationToken).ConfigureAwait(false);
        return RedirectAddresses.Matches(registered, uri);
    }
}
