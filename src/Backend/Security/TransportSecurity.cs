using Microsoft.AspNetCore.Server.Kestrel.Core;
using ServerHosting;

namespace Backend.Security;

/// <summary>
/// TLS for the server: https addresses are served with the certificate of the settings. Behind a reverse proxy that
/// terminates TLS, the client's address and scheme come from the proxy's X-Forwarded-For and X-Forwarded-Proto, believed
/// only from the proxies the settings name (loopback by default), so the limits per address count clients rather than
/// the proxy, and a client cannot pick the address it is counted under. Without a proxy in front no one's are believed.
/// </summary>
internal static class TransportSecurity
{
    public static void UseCertificate(KestrelServerOptions kestrel, BackendOptions options) =>
        ServerCertificate.Use(kestrel, options.CertificatePath, options.CertificatePassword);

    public static void UseProxyHeaders(WebApplication app, BackendOptions options)
    {
        if (options.BehindTlsProxy)
            ProxyHeaders.Use(app, options.TrustedProxies);
    }
}
