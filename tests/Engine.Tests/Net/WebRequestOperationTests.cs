/*
 * Tests WebRequestOperation end to end against the loopback server, from a coroutine as game code
 * would use it. Each test creates a request and passes it to AwaitInRoutine, which starts the
 * Fetcher's routine, waits for the background reply and steps the host one frame. The test then
 * checks the result and what the server received. Failures must take the same route as successes:
 * posted to the main thread and visible only after a step.
 */
using System.Collections;

namespace Engine.Tests.Net;

/// <summary>Waits for one request in a routine and notes what it saw when it resumed.</summary>
public sealed class Fetcher : Behaviour
{
    public WebRequestOperation? Request;
    /// <summary>
    /// -1 means that the routine has not resumed yet; AwaitInRoutine relies on it.
    /// </summary>
    public int ResumedAtFrame = -1;
    public bool ResumedOnMainThread;

    public IEnumerator Await(WebRequestOperation request, int mainThreadId)
    {
        Request = request;
        // Yielding the request itself suspends the routine for as long as its KeepWaiting is true.
        yield return request;
        ResumedAtFrame = Time.FrameCount;
        ResumedOnMainThread = Environment.CurrentManagedThreadId == mainThreadId;
    }
}

public sealed class WebRequestOperationTests : IDisposable
{
    /// <summary>
    /// Only an upper limit so that a lost reply fails the test instead of hanging it; normally the
    /// wait ends much sooner.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly LoopbackHttpServer _server = new LoopbackHttpServer()
        .Route("/api/ip", 200, "{\"datetime\":\"2024-03-05T14:07:09.123+01:00\"}")
        .Route("/teapot", 418, "short and stout");
    private readonly HeadlessHost _host = new();
    private readonly Fetcher _fetcher;

    public WebRequestOperationTests()
    {
        // The fetcher is created by the scene, so it can be found only after LoadScene.
        SceneManager.Define("Fetch", () => new GameObject("fetcher").AddComponent<Fetcher>());
        _host.LoadScene("Fetch");
        _fetcher = EngineObject.FindFirstObjectByType<Fetcher>()!;
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Blocks until the reply has been posted to the main-thread queue, checks that nothing is visible
    /// yet, then steps one frame: the routine must resume in that frame, on the main thread.
    /// </summary>
    private WebRequestOperation AwaitInRoutine(WebRequestOperation request)
    {
        // The thread id is taken here because this same thread calls Step below, which makes it
        // the main thread for the check.
        _fetcher.StartCoroutine(_fetcher.Await(request, Environment.CurrentManagedThreadId));
        var deadline = DateTime.UtcNow + Patience;
        // No frame is stepped in this loop, so a posted reply stays in the queue and the checks
        // below see the state before delivery.
        while (_host.World.MainThread.Pending == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "no reply was posted to the main thread");
            Thread.Sleep(5);
        }
        Assert.False(request.IsDone);
        Assert.True(request.KeepWaiting);
        Assert.Null(request.Error);
        Assert.Equal(-1, _fetcher.ResumedAtFrame);

        _host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(Time.FrameCount, _fetcher.ResumedAtFrame);
        Assert.True(_fetcher.ResumedOnMainThread);
        return request;
    }

    [Theory]
    [InlineData("/api/ip", 200, "{\"datetime\":\"2024-03-05T14:07:09.123+01:00\"}", null)]
    [InlineData("/teapot", 418, "short and stout", "HTTP 418")]
    [InlineData("/missing", 404, "no such route", "HTTP 404")]
    public void A_get_reports_status_body_and_error_status(string path, int status, string body, string? errorStart)
    {
        // An error status still counts as a reply: the status code and body are there to read, and
        // just Error and Succeeded tell it from a success.
        var request = AwaitInRoutine(WebRequestOperation.Get(_server.BaseUrl + path));

        Assert.Equal(status, request.StatusCode);
        Assert.Equal(body, request.Text);
        if (errorStart is null)
        {
            Assert.Null(request.Error);
            Assert.True(request.Succeeded);
        }
        else
        {
            Assert.StartsWith(errorStart, request.Error);
            Assert.False(request.Succeeded);
        }
        // Single also shows that the request was sent once, without a retry.
        var received = Assert.Single(_server.Requests);
        Assert.Equal(("GET", path), (received.Method, received.Path));
    }

    [Fact]
    public void A_put_sends_the_json_body_and_the_headers()
    {
        _server.Route("/users/satoshi.json", 200, "{}");
        var json = JsonRecords.Write(new { GamerTag = "satoshi", Email = "s@example.com" });
        var headers = new Dictionary<string, string> { ["Authorization"] = "Bearer ticket-1" };

        var request = AwaitInRoutine(WebRequestOperation.PutJson(_server.BaseUrl + "/users/satoshi.json", json, headers));

        Assert.True(request.Succeeded);
        var received = Assert.Single(_server.Requests);
        Assert.Equal("PUT", received.Method);
        // Only the start is compared, because a charset may follow the media type.
        Assert.StartsWith("application/json", received.ContentType);
        Assert.Equal("Bearer ticket-1", received.Authorization);
        Assert.Equal("{\"GamerTag\":\"satoshi\",\"Email\":\"s@example.com\"}", received.Body);
    }

    [Fact]
    public void A_refused_connection_fails_with_an_error_text_and_no_status()
    {
        // With no reply at all there is no status to report, so StatusCode is 0 and Text is empty,
        // not null. Error alone carries the cause.
        var request = AwaitInRoutine(WebRequestOperation.Get($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/api/ip"));

        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(0, request.StatusCode);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // The 0.3 s limit is far below Patience, so the time-out itself posts the result that
        // AwaitInRoutine waits for.
        var request = AwaitInRoutine(WebRequestOperation.Get(_server.BaseUrl + "/hang", timeoutSeconds: 0.3f));

        Assert.False(request.Succeeded);
        Assert.Contains("timed out", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/api/ip")]
    [InlineData("")]
    public void Only_web_addresses_are_requested(string url)
    {
        // Even a rejected address must not finish inside Get: AwaitInRoutine needs a posted result
        // and a request that is not done before the step. "/api/ip" is refused for lacking a
        // scheme and host.
        var request = AwaitInRoutine(WebRequestOperation.Get(url));

        Assert.StartsWith("Only http and https", request.Error);
        Assert.Equal(0, request.StatusCode);
        // The path exists on the server, so an empty queue shows that nothing was sent.
        Assert.Empty(_server.Requests);
    }
}
