using System.Text;

namespace Engine;

/// <summary>
/// The request line of one HTTP/1.1 request, read with a size limit: the head (request line and headers,
/// up to the empty line) must fit in the limit, be plain visible ASCII and carry a well-formed request
/// line. Headers are read past, not kept; a body is never read.
/// </summary>
public sealed record HttpRequestHead(string Method, string Target, string Version)
{
    private static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();

    /// <summary>The head read from <paramref name="stream"/>; null when it is oversized, malformed or the peer stops early.</summary>
    /// <exception cref="OperationCanceledException">When <paramref name="cancellation"/> fires first (the caller's time-out).</exception>
    public static async Task<HttpRequestHead?> ReadAsync(Stream stream, int maxBytes, CancellationToken cancellation)
    {
        var buffer = new byte[maxBytes];
        var filled = 0;
        var searchFrom = 0;
        while (filled < maxBytes)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled, maxBytes - filled), cancellation).ConfigureAwait(false);
            if (read == 0) return null;
            filled += read;
            var end = buffer.AsSpan(searchFrom, filled - searchFrom).IndexOf(EndOfHead);
            if (end >= 0) return Parse(buffer.AsSpan(0, searchFrom + end));
            // The end mark may straddle two reads.
            searchFrom = Math.Max(0, filled - (EndOfHead.Length - 1));
        }
        return null;
    }

    /// <summary>The head (without its closing empty line) as a request, or null when it is not one.</summary>
    public static HttpRequestHead? Parse(ReadOnlySpan<byte> head)
    {
        foreach (var b in head)
        {
            if (b is not ((>= 0x20 and < 0x7f) or (byte)'\r' or (byte)'\n' or (byte)'\t')) return null;
        }
        var lines = Encoding.ASCII.GetString(head).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3) return null;
        var (method, target, version) = (parts[0], parts[1], parts[2]);
        if (method.Length == 0 || !method.All(char.IsAsciiLetterUpper)) return null;
        if (!target.StartsWith('/') || target.Contains('\t')) return null;
        if (version is not ("HTTP/1.1" or "HTTP/1.0")) return null;
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].IndexOf(':') <= 0) return null;
        }
        return new HttpRequestHead(method, target, version);
    }

    /// <summary>The target's path, without the query.</summary>
    public string Path => Target.IndexOf('?') is var query and >= 0 ? Target[..query] : Target;
}
