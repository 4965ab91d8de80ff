using Microsoft.AspNetCore.Server.Kestrel.Core;
using ServerHosting;

namespace Backend.Security;

/// <summary>
/// TLS for the server: https addresses are served with the certificate of the settings. Behind a reverse proxy that
/// terminates TLS, the client's address comes from the proxy's X-Forwarded-For (trusted only from a proxy on loopback),
/// so the limits per address count clients rather than the proxy.
/// </summary>
internal static class TransportSecurity
{
    public static void UseCertificate(KestrelServerOptions kestrel, BackendOptions options) =>
        ServerCertificate.Use(kestrel, options.CertificatePath, options.CertificatePassword);

    public static void UseProxyHeaders(WebApplication app, BackendOptions options)
    {
        if (options.BehindTlsProxy)
            ProxyHeaders.Use(app, ProxyHeaders.Loopback);
    }
}
