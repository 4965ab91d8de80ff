namespace RopeDelivery;

/// <summary>
/// Where the wallet login goes: the wallet service, the game's client there and the address the browser comes
/// back to. The desktop program fills <see cref="BaseUrl"/> before the first scene starts; like the backend's
/// settings these are process configuration, so a new world keeps them.
/// </summary>
public static class WalletSettings
{
    static WalletSettings() => Engine.StaticState.Register(() => DisplayName = string.Empty);

    /// <summary>The game's own link scheme; a launch through an address of this scheme completes a login.</summary>
    public const string LinkScheme = "io.ropedelivery.game";

    /// <summary>The path the browser comes back to, under the link scheme or on the loopback listener.</summary>
    public const string RedirectPath = "/wallet-login";

    /// <summary>The wallet service's base address, ending in "/", for example http://127.0.0.1:5090/.</summary>
    public static string BaseUrl { get; set; } = string.Empty;

    public static string ClientId { get; set; } = "rope-delivery";

    /// <summary>
    /// The name the wallet service at <see cref="BaseUrl"/> announces for itself (<see cref="WalletNameLookup"/>); empty
    /// until it has. Each world asks again, so it never outlives the service that said it.
    /// </summary>
    public static string DisplayName { get; set; } = string.Empty;

    /// <summary>The wallet as the player's texts name it: by the name it announced, or plainly "wallet" until then.</summary>
    public static string Named => DisplayName.Length > 0 ? DisplayName : "wallet";

    /// <summary>The return through the link scheme, used when no loopback listener can wait for the browser.</summary>
    public static string SchemeRedirectUrl { get; set; } = LinkScheme + ":" + RedirectPath;
}
