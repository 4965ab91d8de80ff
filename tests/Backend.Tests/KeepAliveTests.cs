/*
 * Writes hand-built HTTP/1.1 requests over a raw connection, because a normal HTTP client would
 * not send such framings or show how the connection ends. Both tests start a backend, build the
 * request from Head and, where needed, Chunked, send it with RawConnection and look at the status,
 * the close announcement and the end of the connection. The first test then takes one of two
 * paths: a closing answer must be followed by a clean end, any other answer by a login on the same
 * connection. The second sends two requests in one write and accepts a single 400.
 */
using System.Text;
using Backend.Client;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>
/// An odd or refused request never spoils its connection: the server either keeps the connection usable for the next
/// request or says "Connection: close" in its answer and then ends the connection in order, so a client never sends a
/// request into a connection that is about to drop.
/// </summary>
public sealed class KeepAliveTests
{
    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones stay JSON. Because
    /// createAccount is true, this login succeeds on a new store without any preparation.
    /// </summary>
    private static readonly string LoginBody = $$"""{"titleId":"{{TestBackend.TitleId}}","customId":"keep-alive","createAccount":true}""";

    /// <param name="Framing">How the body travels: "length" (Content-Length of the whole body), "short" (Content-Length
    /// below the bytes sent) or "chunked".</param>
    public sealed record Odd(string Name, string Method, string Route, string? ContentType, byte[] Body, string Framing = "length",
        bool WithTicket = false)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, so a failing row
        /// is recognised by its name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Crosses every shape with both stores: 17 shapes give 34 rows. A shape must keep its expected
    /// status within 200 to 499, since the test checks only that range and what then happens to the
    /// connection.
    /// </summary>
    public static TheoryData<Store, Odd> Cases()
    {
        var utf8 = Encoding.UTF8;
        // 40,015 bytes in UTF-8: 13 before the run of x, 40,000 in it and 2 after.
        var large = "{\"customId\":\"" + new string('x', 40_000) + "\"}";
        Odd[] shapes =
        [
            new("utf-16 body", "POST", BackendRoutes.LoginWithCustomId, "application/json; charset=utf-16", Encoding.Unicode.GetBytes(LoginBody)),
            new("utf-16 body over the size limit", "POST", BackendRoutes.LoginWithCustomId, "application/json; charset=utf-16",
                Encoding.Unicode.GetBytes("{\"customId\":\"" + new string('x', 9_000) + "\"}")),
            new("utf-16 body far over the size limit", "POST", BackendRoutes.LoginWithCustomId, "application/json; charset=utf-16",
                Encoding.Unicode.GetBytes("{\"customId\":\"" + new string('x', 40_000) + "\"}")),
            new("megabyte body", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes("{\"customId\":\"" + new string('x', 1_000_000) + "\"}")),
            new("body to a route that reads none", "GET", BackendRoutes.Health, "application/json", utf8.GetBytes(large)),
            new("bad JSON", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes("""{"titleId":""")),
            new("body over the size limit", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes(large)),
            new("body longer than its Content-Length", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes(LoginBody), "short"),
            new("chunked bad JSON", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes("{\"titleId\":[}"), "chunked"),
            new("chunked body over the size limit", "POST", BackendRoutes.LoginWithCustomId, "application/json", utf8.GetBytes(large), "chunked"),
            new("unknown content type", "POST", BackendRoutes.LoginWithCustomId, "text/plain", utf8.GetBytes(LoginBody)),
            new("no content type", "POST", BackendRoutes.LoginWithCustomId, null, utf8.GetBytes(LoginBody)),
            new("body without a session ticket", "POST", BackendRoutes.ExecuteFunction, "application/json",
                utf8.GetBytes("{\"functionName\":\"getPoints\",\"pad\":\"" + new string('p', 8_000) + "\"}")),
            new("large body without a session ticket", "POST", BackendRoutes.ExecuteFunction, "application/json", utf8.GetBytes(large)),
            new("refused argument", "POST", BackendRoutes.ExecuteFunction, "application/json",
                utf8.GetBytes("""{"functionName":"addPoint","functionParameter":{"amount":-1}}"""), WithTicket: true),
            new("unknown route", "POST", "client/unknown", "application/json", utf8.GetBytes(LoginBody)),
            new("wrong method", "PUT", BackendRoutes.Health, "application/json", utf8.GetBytes(large)),
        ];
        var data = new TheoryData<Store, Odd>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
            foreach (var shape in shapes)
                data.Add(store, shape);
        return data;
    }

    /// <summary>
    /// A row passes by either path, closing or staying open, but the answer has to tell truthfully
    /// which one the server took.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Cases))]
    public async Task An_odd_request_leaves_its_connection_usable_or_closes_it_cleanly(Store store, Odd odd)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var ticket = odd.WithTicket ? (await backend.LoginAsync("odd")).Ticket : null;
        using var connection = await RawConnection.OpenAsync(backend.BaseAddress);

        // Not awaited yet: the server may answer before it has read the whole body, so the answer
        // is read while the send still runs. Waiting for the send first could block for good on a
        // body the server has stopped reading. The "short" framing declares half the bytes,
        // rounded down, and still sends them all.
        var sending = connection.SendAsync(Head(odd.Method, odd.Route, odd.ContentType, ticket, odd.Framing switch
        {
            "length" => $"Content-Length: {odd.Body.Length}",
            "short" => $"Content-Length: {odd.Body.Length / 2}",
            _ => "Transfer-Encoding: chunked",
        }), odd.Framing == "chunked" ? Chunked(odd.Body) : odd.Body);
        var answer = await connection.ReadResponseAsync();
        // Waits for the send to end but drops its failure, as a server that closes early may break
        // the write, which is no fault here. It also keeps the next request from being written
        // into the middle of this body.
        await sending.ContinueWith(_ => { }, TaskScheduler.Default);

        Assert.NotNull(answer);
        // Refusals in the 400s are fine, while a 5xx means the odd input broke the server instead
        // of being refused.
        Assert.InRange(answer.Status, 200, 499);
        if (answer.Closes)
        {
            Assert.True(await connection.EndsCleanlyAsync(), "the connection was reset after its Connection: close answer");
            return;
        }
        // The connection was not announced as closing, so it must carry another request. The login
        // needs no ticket, which lets it follow every shape.
        var login = Encoding.UTF8.GetBytes(LoginBody);
        await connection.SendAsync(Head("POST", BackendRoutes.LoginWithCustomId, "application/json", null, $"Content-Length: {login.Length}"), login);
        var next = await connection.ReadResponseAsync();
        Assert.NotNull(next);
        if (odd.Framing == "short")
        {
            // The bytes past the declared length come first in what the server reads as the next request.
            Assert.Equal((400, true), (next.Status, next.Closes));
            Assert.True(await connection.EndsCleanlyAsync(), "the connection was reset after its Connection: close answer");
            return;
        }
        // The 200 shows that nothing of the odd body was left over to be read as the start of this
        // request.
        Assert.Equal((200, false), (next.Status, next.Closes));
        Assert.Contains("sessionTicket", next.Body, StringComparison.Ordinal);
    }

    public static TheoryData<string[]> DoubleFramings() => new()
    {
        new[] { "Content-Length: {0}", "Transfer-Encoding: chunked" },
        new[] { "Transfer-Encoding: chunked", "Content-Length: {0}" },
        new[] { "Content-Length: {0}", "Transfer-Encoding: Chunked" },
        new[] { "Content-Length: 0", "Transfer-Encoding: gzip, chunked" },
    };

    /// <summary>
    /// With two framings, client and server could disagree about where the body ends, so the
    /// request has to be refused whole, whatever the order of the headers or the case of the
    /// coding.
    /// </summary>
    [Theory, MemberData(nameof(DoubleFramings))]
    public async Task A_request_with_both_Content_Length_and_Transfer_Encoding_gets_400_and_its_connection_closes(string[] framing)
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        // Taken before the request and compared at the end: a login that got through would create
        // an account and change the store.
        var before = await backend.FingerprintAsync();
        using var connection = await RawConnection.OpenAsync(backend.BaseAddress);
        var login = Encoding.UTF8.GetBytes(LoginBody);
        // Content-Length is filled with the length of the chunked bytes, so in the rows with a
        // placeholder either header alone describes a complete request. The row with a fixed 0
        // makes the two disagree.
        var body = Chunked(login);
        // A second request right behind the first: a server that read the first by one of its lengths would answer it.
        var behind = Encoding.ASCII.GetBytes(Head("POST", BackendRoutes.LoginWithCustomId, "application/json", null, $"Content-Length: {login.Length}"))
            .Concat(login).ToArray();

        // Format leaves a header without a placeholder as it is. Both requests go out in one
        // write, so the second is already on its way when the server refuses the first.
        await connection.SendAsync(Head("POST", BackendRoutes.LoginWithCustomId, "application/json", null,
            string.Join("\r\n", framing.Select(h => string.Format(System.Globalization.CultureInfo.InvariantCulture, h, body.Length)))), [.. body, .. behind]);
        var answer = await connection.ReadResponseAsync();

        Assert.NotNull(answer);
        Assert.Equal((400, true), (answer.Status, answer.Closes));
        Assert.Contains("bad_request", answer.Body, StringComparison.Ordinal);
        Assert.True(await connection.EndsCleanlyAsync(), "the server answered more on the connection or reset it");
        Assert.Equal(before, await backend.FingerprintAsync());
    }

    /// <summary>
    /// The route comes without its leading slash. The framing may hold several header lines joined
    /// by CRLF but must not end with one, since it is added here. A null content type or ticket
    /// leaves its header out, and the last CRLF is the empty line that ends the head.
    /// </summary>
    private static string Head(string method, string route, string? contentType, string? ticket, string framing) =>
        $"{method} /{route} HTTP/1.1\r\nHost: 127.0.0.1\r\n{framing}\r\n"
        + (contentType is null ? "" : $"Content-Type: {contentType}\r\n")
        + (ticket is null ? "" : $"Authorization: Bearer {ticket}\r\n")
        + "\r\n";

    /// <summary>
    /// Cuts the body into chunks of at most 4096 bytes. The 40,015-byte body becomes nine chunks
    /// headed "1000" and one headed "c4f" (3,151 bytes), then the zero chunk that ends it. An empty
    /// body gives the zero chunk alone.
    /// </summary>
    private static byte[] Chunked(byte[] body)
    {
        var framed = new List<byte>();
        foreach (var piece in body.Chunk(4096))
        {
            // The size is hexadecimal without a prefix and counts the piece only, not the CRLF
            // after it.
            framed.AddRange(Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n"));
            framed.AddRange(piece);
            framed.AddRange("\r\n"u8.ToArray());
        }
        framed.AddRange("0\r\n\r\n"u8.ToArray());
        return [.. framed];
    }
}
