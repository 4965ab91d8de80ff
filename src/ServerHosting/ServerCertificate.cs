using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace ServerHosting;

/// <summary>TLS for a server's https addresses: the certificate (PKCS #12) its settings name.</summary>
public static class ServerCertificate
{
    /// <summary>Serves the https addresses with the certificate at <paramref name="path"/>; nothing when no path is set.</summary>
    public static void Use(KestrelServerOptions kestrel, string? path, string? password)
    {
        if (path is null)
            return;
        var certificate = X509CertificateLoader.LoadPkcs12FromFile(path, password);
        kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
    }
}
