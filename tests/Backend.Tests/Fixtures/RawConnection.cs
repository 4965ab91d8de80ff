using System.Net.Sockets;
using System.Text;

namespace Backend.Tests.Fixtures;

/// <summary>
/// One HTTP/1.1 connection on a plain socket, for requests no HTTP client library would send (a body longer than its
/// Content-Length, a refused body sent in full) and for seeing exactly when the server ends the connection. Every read
/// gives up after <see cref="ReadTimeout"/>.
/// </summary>
public sealed class RawConnection : IDisposable
{
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    private readonly TcpClient tcp;
    private readonly NetworkStream stream;
    private readonly byte[] chunk = new byte[8192];
    private readonly List<byte> pending = [];

    private RawConnection(TcpClient tcp)
    {
        this.tcp = tcp;
        stream = tcp.GetStream();
    }

    public static async Task<RawConnection> OpenAsync(Uri server)
    {
        var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync(server.Host, server.Port);
        return new RawConnection(tcp);
    }

    /// <summary>Sends the request's head and then its body bytes as they are.</summary>
    public async Task SendAsync(string head, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    /// <summary>Reads one whole response; null when the server ended the connection (closed or reset) before a whole one arrived.</summary>
    public async Task<RawResponse?> ReadResponseAsync()
    {
        try
        {
            var headEnd = await FillUntilAsync(() => IndexOf(pending, "\r\n\r\n"u8) is var i and >= 0 ? i + 4 : -1);
            if (headEnd < 0)
                return null;
            var head = Encoding.ASCII.GetString(Take(headEnd)).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var status = int.Parse(head[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            var headers = head.Skip(1).Select(h => h.Split(':', 2)).ToLookup(h => h[0].Trim(), h => h[1].Trim(), StringComparer.OrdinalIgnoreCase);
            var body = headers["Transfer-Encoding"].Any(v => v.Contains("chunked", StringComparison.OrdinalIgnoreCase))
                ? await ReadChunkedAsync()
                : await ReadCountedAsync(headers["Content-Length"].Select(long.Parse).FirstOrDefault());
            return body is null ? null : new RawResponse(status, headers["Connection"].Any(v => v.Contains("close", StringComparison.OrdinalIgnoreCase)),
                Encoding.UTF8.GetString(body));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Whether the server ends the connection in an orderly way (end of stream, no reset) with nothing more sent.</summary>
    public async Task<bool> EndsCleanlyAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(ReadTimeout);
            return pending.Count == 0 && await stream.ReadAsync(chunk, timeout.Token) == 0;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose() => tcp.Dispose();

    private async Task<byte[]?> ReadCountedAsync(long length) =>
        await FillUntilAsync(() => pending.Count >= length ? (int)length : -1) is var end and >= 0 ? Take(end) : null;

    private async Task<byte[]?> ReadChunkedAsync()
    {
        var body = new List<byte>();
        while (true)
        {
            var lineEnd = await FillUntilAsync(() => IndexOf(pending, "\r\n"u8) is var i and >= 0 ? i + 2 : -1);
            if (lineEnd < 0)
                return null;
            var size = Convert.ToInt32(Encoding.ASCII.GetString(Take(lineEnd)).Trim().Split(';')[0], 16);
            var end = await FillUntilAsync(() => pending.Count >= size + 2 ? size + 2 : -1);
            if (end < 0)
                return null;
            body.AddRange(Take(end)[..size]);
            if (size == 0)
                return [.. body];
        }
    }

    /// <summary>Reads until <paramref name="found"/> gives a length of the pending bytes; -1 when the stream ends first.</summary>
    private async Task<int> FillUntilAsync(Func<int> found)
    {
        using var timeout = new CancellationTokenSource(ReadTimeout);
        while (found() is var at && at < 0)
        {
            var read = await stream.ReadAsync(chunk, timeout.Token);
            if (read == 0)
                return -1;
            pending.AddRange(chunk.AsSpan(0, read));
        }
        return found();
    }

    private byte[] Take(int count)
    {
        var taken = pending.GetRange(0, count).ToArray();
        pending.RemoveRange(0, count);
        return taken;
    }

    private static int IndexOf(List<byte> bytes, ReadOnlySpan<byte> needle) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes).IndexOf(needle);
}

/// <param name="Closes">The response said "Connection: close".</param>
public sealed record RawResponse(int Status, bool Closes, string Body);
