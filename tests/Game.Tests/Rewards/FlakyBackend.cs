using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Client;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Rewards;

/// <summary>
/// The network between the game and a loopback backend, with the faults a test puts on it: while <see cref="Down"/>
/// every connection is dropped unread, and the next "addPoint" calls can be answered with a scripted error instead of
/// reaching the server (<see cref="FailCredits"/>). Every other request, and every "addPoint" not answered so, goes
/// through to the backend, whose answer comes back as it stands. The proxy counts the logins and the "addPoint" calls
/// that reached it and measures how many of those it was answering at once.
/// </summary>
public sealed class FlakyBackend : IAsyncDisposable
{
    private static readonly HttpClient Forwarder = new() { Timeout = TimeSpan.FromSeconds(30) };

    private readonly WebApplication _app;
    private readonly Uri _backend;
    private readonly ConcurrentQueue<string> _received = new();
    private readonly ConcurrentQueue<(int Status, string Error, TimeSpan? RetryAfter)> _failures = new();
    private volatile bool _down;
    private int _inFlight;
    private int _mostInFlight;
    private int _logins;

    private FlakyBackend(WebApplication app, Uri backend)
    {
        _app = app;
        _backend = backend;
    }

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>While true every connection is dropped before a byte of it is read: the server is unreachable.</summary>
    public bool Down { get => _down; set => _down = value; }

    /// <summary>
    /// The identity of every "addPoint" replay that reached the proxy, in order of arrival, those answered with a
    /// scripted error included; a replay that does not decode counts as an empty identity.
    /// </summary>
    public IReadOnlyList<string> CreditRequests => [.. _received];

    /// <summary>The most "addPoint" calls the proxy was answering at the same moment, the backend's time on each included.</summary>
    public int MostCreditsAtOnce => Volatile.Read(ref _mostInFlight);

    /// <summary>The logins that reached the proxy.</summary>
    public int Logins => Volatile.Read(ref _logins);

    /// <summary>Listens on a port of loopback the system gives, in front of the backend at <paramref name="backend"/>.</summary>
    public static async Task<FlakyBackend> StartAsync(Uri backend)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var proxy = new FlakyBackend(builder.Build(), backend);
        proxy._app.Run(proxy.ServeAsync);
        await proxy._app.StartAsync();
        proxy.BaseAddress = new Uri(proxy._app.Urls.First().TrimEnd('/') + "/");
        return proxy;
    }

    /// <summary>Scripts one more "addPoint" call's answer: the call is counted, then answered with this error without reaching the backend.</summary>
    public void FailCredits(int status, string error, TimeSpan? retryAfter = null) => _failures.Enqueue((status, error, retryAfter));

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task ServeAsync(HttpContext context)
    {
        if (_down)
        {
            context.Abort();
            return;
        }
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var path = context.Request.Path.Value!.TrimStart('/');
        if (path == BackendRoutes.LoginWithCustomId) Interlocked.Increment(ref _logins);
        var call = path == BackendRoutes.ExecuteFunction ? JsonNode.Parse(body) : null;
        if (call?["functionName"]?.GetValue<string>() != "addPoint")
        {
            await ForwardAsync(context, path, body);
            return;
        }
        _received.Enqueue(IdentityOf(call["functionParameter"]?["replay"]?.GetValue<string>()));
        var now = Interlocked.Increment(ref _inFlight);
        for (var most = Volatile.Read(ref _mostInFlight); now > most; most = Volatile.Read(ref _mostInFlight))
            Interlocked.CompareExchange(ref _mostInFlight, now, most);
        try
        {
            if (_failures.TryDequeue(out var failure))
                await RefuseAsync(context, failure.Status, failure.Error, failure.RetryAfter);
            else
                await ForwardAsync(context, path, body);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private static string IdentityOf(string? replay)
    {
        var bytes = new byte[(replay?.Length ?? 0) * 3 / 4 + 3];
        return replay is not null && Convert.TryFromBase64String(replay, bytes, out var length) ? global::Replays.Replay.Identity(bytes.AsSpan(0, length)) : string.Empty;
    }

    private static Task RefuseAsync(HttpContext context, int status, string error, TimeSpan? retryAfter)
    {
        context.Response.StatusCode = status;
        if (retryAfter is { } wait) context.Response.Headers.RetryAfter = ((int)wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new { error, errorMessage = "Try again later." }));
    }

    // Not tied to the caller's connection: a request that reached the proxy reaches the backend, even when the game
    // that sent it is gone before the answer.
    private async Task ForwardAsync(HttpContext context, string path, string body)
    {
        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), new Uri(_backend, path + context.Request.QueryString));
        if (context.Request.Method != HttpMethods.Get)
        {
            request.Content = new StringContent(body);
            if (context.Request.ContentType is { } type) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        if (context.Request.Headers.Authorization.ToString() is { Length: > 0 } authorization)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var reply = await Forwarder.SendAsync(request);
        context.Response.StatusCode = (int)reply.StatusCode;
        if (reply.Headers.RetryAfter is { } retryAfter) context.Response.Headers.RetryAfter = retryAfter.ToString();
        if (reply.Content.Headers.ContentType is { } replyType) context.Response.ContentType = replyType.ToString();
        await context.Response.Body.WriteAsync(await reply.Content.ReadAsByteArrayAsync());
    }
}
