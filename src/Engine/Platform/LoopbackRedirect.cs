using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;

namespace Engine;

/// <summary>
/// The desktop's way back from the system browser: while a login is pending, a tiny HTTP/1.1 listener on
/// 127.0.0.1 at a port the system gives. A GET to the redirect path is answered with a page telling the
/// player to return to the game (or that the login was cancelled), and the whole address it came back to is handed on; any other path gets
/// a 404 (another method a 405) and nothing is handed on. Requests are read head only, within a size limit and a time limit;
/// anything oversized, malformed or too slow is dropped. The world stopping stops the listener.
/// </summary>
public sealed class LoopbackRedirect : IWorldSystem
{
    public const int MaxRequestHeadBytes = 8 * 1024;

    /// <summary>Browsers open spare connections ahead of need; beyond this many at once a connection is closed at once.</summary>
    public const int MaxConnections = 16;

    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// What every answer of the listener forbids: being framed by another page (so no page can overlay the return),
    /// sniffing another content type, sending this address on as a referrer, and loading or running anything.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> SecurityHeaders =
    [
        new("Content-Security-Policy", "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'"),
        new("X-Frame-Options", "DENY"),
        new("X-Content-Type-Options", "nosniff"),
        new("Referrer-Policy", "no-referrer"),
        new("Cache-Control", "no-store"),
    ];

    /// <summary>
    /// The page the browser shows once it is back at <paramref name="target"/> (the path and query it came back to): it
    /// tells the player to return to <paramref name="productName"/>, and whether the login completes there, was
    /// cancelled ("access_denied") or came back with another OAuth error.
    /// </summary>
    public static string ReturnPage(string productName, string target)
    {
        var name = WebUtility.HtmlEncode(productName);
        var query = target.IndexOf('?', StringComparison.Ordinal) is var at and >= 0 ? target[(at + 1)..] : string.Empty;
        var (heading, line) = HttpUtility.ParseQueryString(query)["error"] switch
        {
            null => ($"You can return to {name}", "Your wallet login completes in the game. You may close this tab."),
            "access_denied" => ("Wallet login cancelled", $"You cancelled the wallet login; nothing was linked. You can return to {name} and start it again. You may close this tab."),
            _ => ("Wallet login not completed", $"The wallet service could not complete the login. You can return to {name} and start it again. You may close this tab."),
        };
        return $$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>{{name}}</title>
            <style>body{font-family:sans-serif;background:#1e2847;color:#fff;text-align:center;padding:15vh 2em}h1{color:#f7931a}</style>
            </head><body><h1>{{heading}}</h1><p>{{line}}</p></body></html>
            """;
    }

    private Session? _session;

    public int Order => 0;

    public bool IsListening => _session is not null;

    /// <summary>Where the browser is sent back to, http://127.0.0.1:PORT/path; empty while not listening.</summary>
    public string RedirectUrl => _session?.RedirectUrl ?? string.Empty;

    /// <summary>
    /// Starts listening for a return to <paramref name="path"/> (a path beginning with "/"), or keeps the
    /// listener that already waits there. The return page names <paramref name="productName"/>;
    /// <paramref name="onRedirect"/> receives the full address on a listener thread. Returns the redirect
    /// address, or empty when no listener can start.
    /// </summary>
    public string Listen(string path, string productName, Action<string> onRedirect)
    {
        if (!path.StartsWith('/')) throw new ArgumentException("A redirect path begins with \"/\".", nameof(path));
        if (_session is { } running && running.Path == path) return running.RedirectUrl;
        Stop();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
        }
        catch (SocketException exception)
        {
            listener.Dispose();
            Log.Warning($"No loopback listener for the browser's return: {exception.Message}");
            return string.Empty;
        }
        _session = new Session(listener, path, productName, onRedirect);
        return _session.RedirectUrl;
    }

    public void Stop()
    {
        _session?.Dispose();
        _session = null;
    }

    void IWorldSystem.Shutdown() => Stop();

    private sealed class Session : IDisposable
    {
        private readonly TcpListener _listener;
        private readonly Action<string> _onRedirect;
        private readonly CancellationTokenSource _stop = new();
        private readonly SemaphoreSlim _slots = new(MaxConnections);
        private readonly string _origin;
        private readonly string _productName;

        public Session(TcpListener listener, string path, string productName, Action<string> onRedirect)
        {
            _listener = listener;
            _productName = productName;
            _onRedirect = onRedirect;
            Path = path;
            _origin = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            RedirectUrl = _origin + path;
            _ = AcceptAsync();
        }

        public string Path { get; }

        public string RedirectUrl { get; }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        private async Task AcceptAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                }
                catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
                {
                    return;
                }
                if (!_slots.Wait(0))
                {
                    client.Dispose();
                    continue;
                }
                _ = ServeAsync(client);
            }
        }

        private async Task ServeAsync(TcpClient client)
        {
            try
            {
                using var _ = client;
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                limit.CancelAfter(ReadTimeout);
                var stream = client.GetStream();
                var head = await HttpRequestHead.ReadAsync(stream, MaxRequestHeadBytes, limit.Token).ConfigureAwait(false);
                if (head is null) return;
                if (head.Method != "GET")
                {
                    await AnswerAsync(stream, "405 Method Not Allowed", "text/plain", "Only GET is answered here.", limit.Token).ConfigureAwait(false);
                }
                else if (head.Path != Path)
                {
                    await AnswerAsync(stream, "404 Not Found", "text/plain", "Not found.", limit.Token).ConfigureAwait(false);
                }
                else
                {
                    // Handed on before the page goes out, so whoever sees the page can count on the address being on its way.
                    _onRedirect(_origin + head.Target);
                    await AnswerAsync(stream, "200 OK", "text/html", ReturnPage(_productName, head.Target), limit.Token).ConfigureAwait(false);
                }
            }
            catch (Exception exception) when (exception is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // A peer that is too slow, too big or gone is dropped; the listener carries on.
            }
            finally
            {
                _slots.Release();
            }
        }

        private static async Task AnswerAsync(Stream stream, string status, string contentType, string body, CancellationToken cancellation)
        {
            var payload = Encoding.UTF8.GetBytes(body);
            var head = new StringBuilder($"HTTP/1.1 {status}\r\nContent-Type: {contentType}; charset=utf-8\r\nContent-Length: {payload.Length}\r\n");
            foreach (var (name, value) in SecurityHeaders) head.Append(name).Append(": ").Append(value).Append("\r\n");
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancellation).ConfigureAwait(false);
            await stream.WriteAsync(payload, cancellation).ConfigureAwait(false);
            await stream.FlushAsync(cancellation).ConfigureAwait(false);
        }
    }
}
