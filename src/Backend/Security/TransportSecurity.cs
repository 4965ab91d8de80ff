using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Backend.Security;

/// <summary>
/// TLS for the server: https addresses are served with the certificate of the settings. Behind a reverse proxy that
/// terminates TLS, the client's address comes from the proxy's X-Forwarded-For (trusted only from a proxy on loopback),
/// so the limits per address count clients rather than the proxy.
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
        if (options.BehindTlsProxy)
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
    }
}
