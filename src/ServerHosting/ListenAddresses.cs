using System.Net;

namespace ServerHosting;

/// <summary>
/// Which addresses a server may listen on: https anywhere (with a certificate), plain http only on loopback, unless a
/// reverse proxy in front terminates TLS. Session cookies, tickets and custom ids must never cross a network in the clear.
/// </summary>
public static class ListenAddresses
{
    /// <summary>Null when the server may listen on <paramref name="url"/>, otherwise why not, naming the settings that would allow it.</summary>
    public static string? Problem(string url, bool hasCertificate, bool behindTlsProxy)
    {
        // Kestrel's wildcard hosts are not valid in a Uri; they mean every interface.
        var parsable = url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(parsable, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            return $"urls: '{url}' is not an http or https address.";
        if (address.Scheme == "https")
            return hasCertificate ? null : $"urls: '{url}' is https, so CertificatePath must name the server's certificate.";
        return IsLoopback(address) || behindTlsProxy
            ? null
            : $"urls: '{url}' is plain http beyond loopback; listen on https with CertificatePath, or set BehindTlsProxy when a reverse proxy terminates TLS.";
    }

    /// <summary><see cref="Problem"/> for each address of a Kestrel "urls" list (separated by ';'); the first refusal, or null.</summary>
    public static string? ProblemInList(string urls, bool hasCertificate, bool behindTlsProxy) =>
        urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(url => Problem(url, hasCertificate, behindTlsProxy))
            .FirstOrDefault(problem => problem is not null);

    private static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));
}
