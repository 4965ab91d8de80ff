using System.Net;

namespace WalletService.OAuth;

/// <summary>
/// Whether a redirect address a client sends is one it registered. Addresses are compared exactly, character for
/// character, with one exception for native apps listening on a loopback IP: such a client picks its port when it
/// starts, so it registers the address without a port and may come back on any. The name "localhost" gets no such
/// leeway (it can be pointed elsewhere), and plain http off the loopback IPs never matches.
/// </summary>
public static class RedirectAddresses
{
    public static bool Matches(IEnumerable<string> registered, string presented)
    {
        if (!Uri.TryCreate(presented, UriKind.Absolute, out var uri) || uri.Fragment.Length > 0)
            return false;
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopbackIp(uri))
            return false;
        var withoutPort = IsLoopbackIp(uri) ? WithoutPort(presented) : null;
        return registered.Any(r => string.Equals(r, presented, StringComparison.Ordinal)
                                   || (withoutPort is not null && string.Equals(r, withoutPort, StringComparison.Ordinal)));
    }

    private static bool IsLoopbackIp(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);

    /// <summary>The presented text with its ":port" taken out and the rest untouched, so the comparison stays exact.</summary>
    private static string? WithoutPort(string presented)
    {
        const string scheme = "http://";
        if (!presented.StartsWith(scheme, StringComparison.Ordinal))
            return null;
        var end = presented.IndexOfAny(['/', '?'], scheme.Length);
        if (end < 0)
            end = presented.Length;
        var colon = presented.LastIndexOf(':', end - 1, end - scheme.Length);
        if (colon < 0 || presented[end - 1] == ']')
            return presented;
        return presented[..colon] + presented[end..];
    }
}
