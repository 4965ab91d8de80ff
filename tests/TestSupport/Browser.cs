using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace TestSupport;

/// <summary>
/// A browser reduced to what the wallet's pages need: cookies kept, redirects not followed (a test reads them), and the
/// antiforgery token of the last page read sent back with the next form.
/// </summary>
public sealed partial class Browser : IDisposable
{
    private readonly HttpClient http;
    private readonly CookieContainer cookies = new();

    /// <summary>A browser at <paramref name="source"/>, a loopback address its connections come from (any of 127.0.0.0/8), when given.</summary>
    public Browser(Uri baseAddress, IPAddress? source = null)
    {
        var handler = new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false, UseCookies = true };
        if (source is not null)
            handler.ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    /// <summary>Takes every cookie of <paramref name="other"/>, as a thief who copied them would.</summary>
    public void CopyCookiesFrom(Browser other) => cookies.Add(other.cookies.GetAllCookies());

    /// <summary>The last HTML page read.</summary>
    public string Page { get; private set; } = "";

    public async Task<HttpResponseMessage> GetAsync(string address)
    {
        var response = await http.GetAsync(address);
        Page = await response.Content.ReadAsStringAsync();
        return response;
    }

    /// <summary>Posts a form of the last page read, with its antiforgery token unless <paramref name="withToken"/> is false.</summary>
    public async Task<HttpResponseMessage> PostAsync(string address, IEnumerable<KeyValuePair<string, string>> fields, bool withToken = true)
    {
        var form = fields.ToList();
        if (withToken)
            form.Add(new("__RequestVerificationToken", HiddenField("__RequestVerificationToken")));
        var response = await http.PostAsync(address, new FormUrlEncodedContent(form));
        Page = await response.Content.ReadAsStringAsync();
        return response;
    }

    /// <summary>Every hidden field of the last page read, as a form would send them.</summary>
    public List<KeyValuePair<string, string>> HiddenFields() =>
        HiddenInput().Matches(Page).Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value)))
            .ToList();

    public string HiddenField(string name) =>
        HiddenFields().Where(f => f.Key == name).Select(f => f.Value).FirstOrDefault()
        ?? throw new InvalidOperationException($"The page has no hidden field {name}:\n{Page}");

    public void Dispose() => http.Dispose();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenInput();
}
