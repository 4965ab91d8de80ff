using System.Net;
using System.Net.Sockets;
using IPNetwork = System.Net.IPNetwork;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Backend.Security;

/// <summary>
/// TLS for the server: https addresses are served with the certificate of the settings. Behind a reverse proxy that
/// terminates TLS, the client's address and scheme come from the proxy's X-Forwarded-For and X-Forwarded-Proto, believed
/// only from the proxies the settings name (loopback by default) and only for the one hop the proxy appends, so the
/// limits per address count clients rather than the proxy, and a client cannot pick the address it is counted under.
/// </summary>
internal static class TransportSecurity
{
    public static void UseCertificate(KestrelServerOptions kestrel, BackendOptions options)
    {
        if (options.CertificatePath is not { } path)
            return;
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, options.CertificatePassword);
        kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
    }

    public static void UseProxyHeaders(WebApplication app, BackendOptions options)
    {
        if (!options.BehindTlsProxy)
            return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
        // The middleware's own defaults (loopback) give way to the settings' list.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in options.TrustedProxies)
            forwarded.KnownIPNetworks.Add(TryParseNetwork(proxy, out var network) ? network : throw new ArgumentException("TrustedProxies: " + proxy));
        app.UseForwardedHeaders(forwarded);
    }

    /// <summary>A CIDR network, or one address as the network of just itself.</summary>
    public static bool TryParseNetwork(string text, out IPNetwork network)
    {
        if (IPNetwork.TryParse(text, out network))
            return true;
        if (!IPAddress.TryParse(text, out var address))
            return false;
        network = new IPNetwork(address, address.AddressFamily == AddressFamily.InterNetwork ? 32 : 128);
        return true;
    }
}
