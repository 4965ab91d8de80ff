namespace WalletService.Hosting;

/// <summary>The name the service goes by, for its own pages and its public document.</summary>
public sealed record ServiceIdentity(string DisplayName);

/// <summary>
/// What the service says about itself to anyone who asks, without a login: the name it goes by (setting
/// <c>Wallet:DisplayName</c>), so that the game and its backend name the wallet the player is actually sent to.
/// </summary>
internal static class ServiceEndpoints
{
    public const string ServicePath = "/v0/service";

    /// <summary>The longest name the service announces; a reader may refuse a longer one.</summary>
    public const int MaxDisplayName = 40;

    public static void MapServiceEndpoints(this WebApplication app) =>
        app.MapGet(ServicePath, (ServiceIdentity service) => Results.Ok(new { displayName = service.DisplayName }));
}
