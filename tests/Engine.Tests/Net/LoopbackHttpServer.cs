/*
 * Gives HTTP client tests a real socket to talk to, with answers the test chooses. The constructor
 * starts listening and leaves AcceptLoop running; each connection gets its own Serve task, which
 * reads one request, records it in Requests, answers from the route table and closes. Routes may
 * be added while the server runs, so the table is locked. Dispose cancels the token that the waits
 * share, which ends the loop and any hanging request.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers each path with a fixed status and body (or one chosen by
/// the request's body), records what it received, and never answers "/hang" (for time-outs).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Received(string Method, string Path, string ContentType, string Authorization, string Body);

    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the chosen one back, which works only
    /// after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Func<string, (int Status, string Body)>> _routes = [];

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Filled before the answer is sent, so a client holding its response finds its request here,
    /// unknown paths and "/hang" included.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public LoopbackHttpServer Route(string path, int status, string body) => Route(path, _ => (status, body));

    /// <summary>Answers <paramref name="path"/> with what <paramref name="answer"/> makes of the request's body.</summary>
    public LoopbackHttpServer Route(string path, Func<string, (int Status, string Body)> answer)
    {
        // A second call for the same path replaces the first answer.
        lock (_routes) _routes[path] = answer;
        return this;
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Not awaited, so a request stuck on "/hang" doesn't keep others from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            // ASCII gives one character per byte, so Content-Length can be used as a character
            // count. The body must come from this same reader, which may have buffered part of it
            // with the headers.
            var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var requestLine = (await reader.ReadLineAsync(_stop.Token))!.Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            for (var line = await reader.ReadLineAsync(_stop.Token); !string.IsNullOrEmpty(line); line = await reader.ReadLineAsync(_stop.Token))
            {
                var colon = line.IndexOf(':');
                headers[line[..colon]] = line[(colon + 1)..].Trim();
            }
            var body = headers.GetValueOrDefault("Transfer-Encoding", "") == "chunked"
                ? await ReadChunks(reader)
                : await ReadBlock(reader, headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0);
            // The request target as sent: a query string stays part of the path that routes are
            // matched on.
            var path = requestLine[1];
            Requests.Enqueue(new Received(requestLine[0], path, headers.GetValueOrDefault("Content-Type", ""),
                headers.GetValueOrDefault("Authorization", ""), body));
            if (path == "/hang")
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            Func<string, (int Status, string Body)>? answer;
            // Only the lookup is locked; the answer runs outside, so a slow one doesn't hold up
            // other requests.
            lock (_routes) answer = _routes.GetValueOrDefault(path);
            var route = answer?.Invoke(body) ?? (404, "no such route");
            // Encoded first because Content-Length counts bytes: "é" is one character but two
            // bytes.
            var payload = Encoding.UTF8.GetBytes(route.Body);
            var head = $"HTTP/1.1 {route.Status} {(HttpStatusCode)route.Status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(payload, _stop.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or IOException)
        {
        }
    }

    private async Task<string> ReadBlock(StreamReader reader, int length)
    {
        var block = new char[length];
        if (length > 0) await reader.ReadBlockAsync(block, _stop.Token);
        return new string(block);
    }

    // A body of unknown length comes in chunks, each after its size in hexadecimal, up to a chunk of size 0.
    private async Task<string> ReadChunks(StreamReader reader)
    {
        var body = new StringBuilder();
        // Sizes are hexadecimal: "1a" announces 26 characters.
        for (var size = Convert.ToInt32((await reader.ReadLineAsync(_stop.Token))!, 16); size > 0;
             size = Convert.ToInt32((await reader.ReadLineAsync(_stop.Token))!, 16))
        {
            body.Append(await ReadBlock(reader, size));
            // Skips the line break that follows each chunk's data, so the next read starts at a
            // size.
            await reader.ReadLineAsync(_stop.Token);
        }
        await reader.ReadLineAsync(_stop.Token);
        return body.ToString();
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the pending accept ends with the cancellation
        // that AcceptLoop catches.
        _stop.Cancel();
        _listener.Stop();
    }
}
