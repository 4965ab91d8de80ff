using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace ServerHosting;

/// <summary>
/// X-Forwarded-For and X-Forwarded-Proto, believed only from the proxies a setting names. Behind such a proxy the
/// request's remote address is the client's (so limits per address count clients, not the proxy) and a request that
/// reached the proxy over https is https here (so cookies are issued Secure). The same headers from anyone else are
/// left as they came and change nothing.
/// </summary>
public static class ProxyHeaders
{
    /// <summary>The proxies believed unless a setting names others: this machine's loopback.</summary>
    public static IReadOnlyList<IPNetwork> Loopback { get; } = [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];

    /// <summary>
    /// The networks of a setting's entries, each an address ("10.0.0.5") or a network in CIDR form ("10.0.0.0/24");
    /// null when an entry is neither, so the caller can refuse the setting by name.
    /// </summary>
    public static IReadOnlyList<IPNetwork>? Parse(IEnumerable<string> entries)
    {
        var networks = new List<IPNetwork>();
        foreach (var entry in entries.Select(e => e.Trim()))
        {
            if (IPNetwork.TryParse(entry, out var network))
                networks.Add(network);
            else if (IPAddress.TryParse(entry, out var address))
                networks.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            else
                return null;
        }
        return networks;
    }

    /// <summary>Adds the forwarded headers middleware; it must come before anything that reads the address or the scheme.</summary>
    public static void Use(IApplicationBuilder app, IReadOnlyList<IPNetwork> proxies)
    {
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // A chain of believed proxies is followed back to the first address none of them is: that is the client.
            ForwardLimit = null,
        };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            forwarded.KnownIPNetworks.Add(proxy);
        app.UseForwardedHeaders(forwarded);
    }
}
