using OpenIddict.Abstractions;
using WalletService.Floats;
using WalletService.Hosting;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace WalletService.OAuth;

/// <summary>
/// Makes the store's client list match the settings at every start: new clients added (with their float opened),
/// changed ones updated, and clients no longer in the settings removed, so taking a client out of the settings locks
/// it out. A removed client's float stays in the store, for the day it is registered again.
/// </summary>
internal static class ClientSeeder
{
    public const string UserScope = "user";
    public const string PaymentsScope = "payments";

    public static async Task SeedAsync(IServiceProvider services, IEnumerable<ClientRegistration> clients, CancellationToken cancellationToken)
    {
        await using var scope = services.CreateAsyncScope();
        var manager = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
        var floats = scope.ServiceProvider.GetRequiredService<FloatLedger>();
        var configured = clients.Select(c => c.ClientId).ToHashSet(StringComparer.Ordinal);
        var stale = new List<object>();
        await foreach (var application in manager.ListAsync(count: null, offset: null, cancellationToken).ConfigureAwait(false))
        {
            if (!configured.Contains(await manager.GetClientIdAsync(application, cancellationToken).ConfigureAwait(false) ?? ""))
                stale.Add(application);
        }
        foreach (var application in stale)
            await manager.DeleteAsync(application, cancellationToken).ConfigureAwait(false);
        foreach (var client in clients)
        {
            var descriptor = Describe(client);
            var existing = await manager.FindByClientIdAsync(client.ClientId, cancellationToken).ConfigureAwait(false);
            if (existing is null)
                await manager.CreateAsync(descriptor, cancellationToken).ConfigureAwait(false);
            else
                await manager.UpdateAsync(existing, descriptor, cancellationToken).ConfigureAwait(false);
            await floats.OpenAsync(client.ClientId, client.OpeningFloat, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Each client gets both grants and both scopes; AuthorizationEndpoints decides which scope
    /// goes with which grant.
    /// </summary>
    private static OpenIddictApplicationDescriptor Describe(ClientRegistration client)
    {
        var descriptor = new OpenIddictApplicationDescriptor
        {
            ClientId = client.ClientId,
            // The manager stores only a salted PBKDF2 hash of it.
            ClientSecret = client.ClientSecret,
            ClientType = ClientTypes.Confidential,
            ConsentType = ConsentTypes.Explicit,
            DisplayName = client.DisplayName,
            Permissions =
            {
                Permissions.Endpoints.Authorization,
                Permissions.Endpoints.Token,
                Permissions.GrantTypes.AuthorizationCode,
                Permissions.GrantTypes.ClientCredentials,
                Permissions.ResponseTypes.Code,
                Permissions.Prefixes.Scope + UserScope,
                Permissions.Prefixes.Scope + PaymentsScope,
            },
            Requirements = { Requirements.Features.ProofKeyForCodeExchange },
        };
        // The Uri constructor throws on a relative address; ClientRegistration.Validate refuses
        // those.
        foreach (var address in client.RedirectUris)
            descriptor.RedirectUris.Add(new Uri(address));
        return descriptor;
    }
}
