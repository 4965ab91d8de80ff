using System.Net;

namespace Backend.Client;

/// <summary>
/// Where the client may send a session ticket: an https server (whose certificate the platform checks) anywhere, and
/// plain http only on this machine's loopback, where nothing crosses a network.
/// </summary>
public static class ServerAddresses
{
    public static bool IsAllowed(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttps
            || (address.Scheme == Uri.UriSchemeHttp && IsLoopback(address)));

    /// <summary>Whether <paramref name="address"/> names this machine's loopback, by name or by address.</summary>
    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
