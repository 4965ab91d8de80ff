/*
 * Tests the listener that catches a browser's return from a login, over real TCP connections to
 * this machine. A test asks Application.ListenForRedirect for an address, takes the port from it,
 * sends raw bytes with Exchange or Get and compares the answer. An accepted return is queued for
 * the world's main thread and reaches the recorded links only after the host's Step, so tests can
 * look at the queue before the frame and at the links after it. The last two tests feed the
 * request parser directly, without a connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Platform;

public sealed class LoopbackRedirectTests : IDisposable
{
    private const string RedirectPath = "/wallet-login";
    /// <summary>
    /// Bounds a hang: if the listener neither answers nor closes, the read fails after 20 seconds
    /// and the test with it.
    /// </summary>
    private const int ReadTimeoutMs = 20_000;

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;
    private readonly DesktopApplicationServices _services;
    private readonly List<(string Url, bool OnMainThread)> _links = [];

    public LoopbackRedirectTests()
    {
        _host = new HeadlessHost(new WorldOptions { Identity = TestIdentity.Kite, DataFolder = _folder.Path });
        // The starter does nothing, so no browser can be opened from here.
        _services = new DesktopApplicationServices(_host.World, startProcess: _ => { });
        Application.Use(_services);
        // Taken on the thread that builds and later steps the host, so the recorded flag tells
        // whether the handler ran there.
        var mainThread = Environment.CurrentManagedThreadId;
        Application.DeepLinkActivated += url => _links.Add((url, Environment.CurrentManagedThreadId == mainThread));
    }

    public void Dispose()
    {
        // The test of the world's end has already disposed the host when this runs, so disposing
        // it twice must be harmless.
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Looks the listener up in the world on each use. The result is taken as non-null, so call
    /// ListenForRedirect first.
    /// </summary>
    private LoopbackRedirect Listener => _host.World.FindSystem<LoopbackRedirect>()!;

    /// <summary>
    /// The port is part of the address handed out and may differ with each listener, so it is read
    /// back instead of fixed.
    /// </summary>
    private static int PortOf(string url) => new Uri(url).Port;

    /// <summary>Sends raw bytes as a browser would and reads the whole answer, up to the listener closing the connection.</summary>
    private static string Exchange(int port, byte[] request)
    {
        using var client = new TcpClient { ReceiveTimeout = ReadTimeoutMs, SendTimeout = ReadTimeoutMs };
        client.Connect(IPAddress.Loopback, port);
        var stream = client.GetStream();
        var answer = new MemoryStream();
        // Only a connection reset is swallowed, leaving whatever was read so far as the answer. A
        // timeout is an IOException too, but with another socket error, so it still fails the
        // test.
        try
        {
            stream.Write(request);
            // Done sending: a head cut short then ends at once instead of waiting out the listener's time limit.
            client.Client.Shutdown(SocketShutdown.Send);
            stream.CopyTo(answer);
        }
        catch (IOException exception) when (exception.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
            // A peer dropped without an answer may reset the connection instead of closing it.
        }
        return Encoding.UTF8.GetString(answer.ToArray());
    }

    /// <summary>
    /// The blank line at the end completes the head; without it the request would count as cut
    /// short.
    /// </summary>
    private static string Get(int port, string target) => Exchange(port, Encoding.ASCII.GetBytes(
        $"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUser-Agent: test\r\nAccept: text/html\r\n\r\n"));

    [Fact]
    public void A_return_to_the_redirect_path_gets_the_page_and_reaches_the_game_on_the_main_thread_with_the_whole_address()
    {
        var redirect = Application.ListenForRedirect(RedirectPath);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/wallet-login$", redirect);

        // The code holds an escaped slash, %2F, which must reach the game undecoded, as the
        // comparison after the frame shows.
        var answer = Get(PortOf(redirect), RedirectPath + "?code=a%2Fb&state=s-1");

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", answer);
        Assert.Contains("Content-Type: text/html; charset=utf-8", answer);
        Assert.EndsWith(LoopbackRedirect.ReturnPage(TestIdentity.Kite.ProductName, RedirectPath + "?code=a%2Fb&state=s-1"), answer);
        Assert.Contains("\r\nX-Frame-Options: DENY\r\n", answer);
        // The product name is "Kite & Co", so its ampersand must be escaped to appear properly in
        // the page.
        Assert.Contains("<title>Kite &amp; Co</title>", answer);
        Assert.Contains("return to Kite &amp; Co", answer);
        // The address is on the main-thread queue before the page goes out, and nothing runs before the next frame.
        Assert.Equal(1, _host.World.MainThread.Pending);
        Assert.Empty(_links);
        _host.Step();
        Assert.Equal([(redirect + "?code=a%2Fb&state=s-1", true)], _links);
    }

    /// <summary>
    /// Requests that can be read but are not wanted get a status; those that cannot be read are
    /// dropped. The oversized head passes the limit by the 23 bytes of "GET /wallet-login?code="
    /// and never reaches a blank line. Several rows carry the right path and a code, so only the
    /// flaw named in the row can be what stops them.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        // what, the raw request, how the answer begins ("" for a connection dropped without one)
        { "another path", "GET /other?code=1&state=2 HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray(), "HTTP/1.1 404 Not Found" },
        { "a longer path", "GET /wallet-login/more?code=1 HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray(), "HTTP/1.1 404 Not Found" },
        { "a post", "POST /wallet-login?code=1 HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), "HTTP/1.1 405 Method Not Allowed" },
        { "garbage", "\x16\x03\x01\x02\x00\x01\x00\x01\xfc\x03\x03\r\n\r\n"u8.ToArray(), "" },
        { "no version", "GET /wallet-login?code=1\r\n\r\n"u8.ToArray(), "" },
        { "an absolute target", "GET http://127.0.0.1/wallet-login?code=1 HTTP/1.1\r\n\r\n"u8.ToArray(), "" },
        { "a header without a name", "GET /wallet-login?code=1 HTTP/1.1\r\nno colon\r\n\r\n"u8.ToArray(), "" },
        { "an oversized head", Encoding.ASCII.GetBytes("GET /wallet-login?code=" + new string('a', LoopbackRedirect.MaxRequestHeadBytes)), "" },
        { "a head cut short", "GET /wallet-login?code=1 HTTP/1.1\r\nHost: x\r\n"u8.ToArray(), "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Other_requests_are_answered_with_an_error_or_dropped_and_never_reach_the_game(string what, byte[] request, string answerStart)
    {
        var redirect = Application.ListenForRedirect(RedirectPath);

        var answer = Exchange(PortOf(redirect), request);

        Assert.True(answer.StartsWith(answerStart, StringComparison.Ordinal), $"{what}: {answer}");
        // Every string starts with the empty one, so the check above proves nothing for a dropped
        // connection; this one demands that not a byte came back.
        if (answerStart.Length == 0) Assert.Equal("", answer);
        else Assert.Contains("\r\nContent-Security-Policy: default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'\r\n", answer);
        // Checked before any frame, so a link queued by the refused request cannot be mistaken for
        // the real return that follows.
        Assert.Equal(0, _host.World.MainThread.Pending);
        // The listener carries on for the real return.
        Assert.StartsWith("HTTP/1.1 200 OK", Get(PortOf(redirect), RedirectPath + "?code=c"));
        _host.Step();
        Assert.Equal([redirect + "?code=c"], _links.Select(link => link.Url));
    }

    [Fact]
    public void A_second_login_keeps_the_one_listener_and_stopping_closes_it()
    {
        var first = Application.ListenForRedirect(RedirectPath);
        // The same address includes the same port, so a browser still on its way back from the
        // first login finds the listener.
        Assert.Equal(first, Application.ListenForRedirect(RedirectPath));
        Assert.True(Listener.IsListening);

        Application.StopListeningForRedirect();

        Assert.False(Listener.IsListening);
        Assert.Equal("", Listener.RedirectUrl);
        // The port comes from the saved address because RedirectUrl is empty by now. A refused
        // connection shows that the socket itself is closed, not just the flag cleared.
        var refused = Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, PortOf(first)));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public void The_world_ending_stops_the_listener()
    {
        var redirect = Application.ListenForRedirect(RedirectPath);
        // Fetched before the world ends, because the property searches the world's systems.
        var listener = Listener;

        _host.Dispose();

        Assert.False(listener.IsListening);
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, PortOf(redirect)));
    }

    /// <summary>
    /// Heads are passed without their closing blank line. The path is the target up to the question
    /// mark, so "/a?b" gives "/a". The last case shows that a header may have an empty value.
    /// </summary>
    [Theory]
    [InlineData("GET /wallet-login?code=1&state=2 HTTP/1.1\r\nHost: x", "GET", "/wallet-login?code=1&state=2", "/wallet-login")]
    [InlineData("GET / HTTP/1.0", "GET", "/", "/")]
    [InlineData("DELETE /a?b HTTP/1.1\r\nX-A: 1\r\nX-B:", "DELETE", "/a?b", "/a")]
    public void A_request_head_gives_method_target_and_path(string head, string method, string target, string path)
    {
        var request = HttpRequestHead.Parse(Encoding.ASCII.GetBytes(head));

        Assert.Equal((method, target, path), (request!.Method, request.Target, request.Path));
    }

    /// <summary>
    /// Each head breaks one rule: it is empty, has a doubled space, a lower-case method, an
    /// unsupported version, a target without a leading slash, a character outside ASCII, or a
    /// header without a name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("GET  /a HTTP/1.1")]
    [InlineData("get /a HTTP/1.1")]
    [InlineData("GET /a HTTP/2")]
    [InlineData("GET a HTTP/1.1")]
    [InlineData("GET /a\u00e9 HTTP/1.1")]
    [InlineData("GET /a HTTP/1.1\r\n: no name")]
    public void A_malformed_head_is_no_request(string head)
    {
        // Latin-1 keeps é as the single byte 0xE9. ASCII encoding would turn it into a question
        // mark, and the parser would then see an ordinary target with a query.
        Assert.Null(HttpRequestHead.Parse(Encoding.Latin1.GetBytes(head)));
    }
}
