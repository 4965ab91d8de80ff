using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Client;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Replays;

namespace Game.Tests.Rewards;

/// <summary>
/// The verified-credit functions in front of a loopback backend, as the game meets them: "getAttempts" hands out up to
/// eight unused tickets; "addPoint" takes a replay once by its identity (the same replay again answers its state, a
/// replay of another build is refused with update_required, one whose ticket was not handed out or was used by
/// another replay with invalid_replay), each new credit pending until <see cref="VerifyAllAsync"/> credits its sat on
/// the backend; "getPendingPoints" counts the pending ones. Every other request goes through to the backend.
/// A test takes the server down (<see cref="Down"/>: connections are dropped unread), has the next "addPoint" calls
/// answered with an error, and counts what arrived.
/// </summary>
public sealed class VerifiedCreditBackend : IAsyncDisposable
{
    /// <summary>The build replays must carry.</summary>
    public const string Build = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    public const int MaxOutstandingTickets = 8;

    private static readonly HttpClient Forwarder = new() { Timeout = TimeSpan.FromSeconds(30) };

    private readonly WebApplication _app;
    private readonly LoopbackBackend _backend;
    private readonly string _customId;
    private readonly object _gate = new();
    private readonly List<string> _unusedTickets = [];
    private readonly Dictionary<string, int> _seeds = [];
    private readonly Dictionary<string, string> _ticketOwners = [];
    private readonly Dictionary<string, string> _states = [];
    private readonly List<string> _received = [];
    private readonly ConcurrentQueue<(int Status, string Error, TimeSpan? RetryAfter)> _failures = new();
    private volatile bool _down;
    private int _inFlight;
    private int _mostInFlight;
    private int _logins;

    private VerifiedCreditBackend(WebApplication app, LoopbackBackend backend, string customId)
    {
        _app = app;
        _backend = backend;
        _customId = customId;
    }

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>While true every connection is dropped before a byte of it is read: the server is unreachable.</summary>
    public bool Down { get => _down; set => _down = value; }

    /// <summary>The identity of every "addPoint" replay that reached the server, in order of arrival, the ones answered with an error included.</summary>
    public IReadOnlyList<string> CreditRequests
    {
        get { lock (_gate) return [.. _received]; }
    }

    /// <summary>The credits the server took, each replay once.</summary>
    public int Credits
    {
        get { lock (_gate) return _states.Count; }
    }

    public int Pending
    {
        get { lock (_gate) return _states.Values.Count(state => state == "pending"); }
    }

    /// <summary>The most "addPoint" calls the server was answering at the same moment.</summary>
    public int MostCreditsAtOnce => Volatile.Read(ref _mostInFlight);

    /// <summary>The logins that reached the server.</summary>
    public int Logins => Volatile.Read(ref _logins);

    public static async Task<VerifiedCreditBackend> StartAsync(LoopbackBackend backend, string customId)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var server = new VerifiedCreditBackend(builder.Build(), backend, customId);
        server._app.Run(server.ServeAsync);
        await server._app.StartAsync();
        server.BaseAddress = new Uri(server._app.Urls.First().TrimEnd('/') + "/");
        return server;
    }

    /// <summary>The next <paramref name="times"/> "addPoint" calls are answered with this error, after being counted as received.</summary>
    public void FailCredits(int status, string error, TimeSpan? retryAfter = null, int times = 1)
    {
        for (var i = 0; i < times; i++) _failures.Enqueue((status, error, retryAfter));
    }

    /// <summary>The tickets the server counts unused, oldest first.</summary>
    public IReadOnlyList<string> UnusedTickets
    {
        get { lock (_gate) return [.. _unusedTickets]; }
    }

    /// <summary>Verifies every pending credit: each credits its sat on the backend.</summary>
    public async Task VerifyAllAsync()
    {
        string[] pending;
        lock (_gate) pending = [.. _states.Where(state => state.Value == "pending").Select(state => state.Key)];
        if (pending.Length > 0) await _backend.GrantAsync(_customId, pending.Length);
        lock (_gate)
        {
            foreach (var identity in pending) _states[identity] = "verified";
        }
    }

    /// <summary>A won attempt's replay under <paramref name="ticket"/>, as standard base64; <paramref name="build"/> other than <see cref="Build"/> is refused.</summary>
    public static string Replay(string ticket, int seed, string build = Build, int ticks = 600) => Convert.ToBase64String(ReplayCodec.Write(new Replay(
        new ReplayHeader(build, ticket, seed, Level: 0, Template: 0, BoxModel: 0, ObstaclePattern: 0, ScreenWidth: 540, ScreenHeight: 960, TickRate: 60,
            Ticks: ticks, ReplayOutcome.Won, FinalState: new string('e', 64)),
        [new ReplayEvent(30, 1, 0.25f, 0.5f), new ReplayEvent(90, 2, 0.75f, 0.5f)])));

    public static string IdentityOf(string replay) => global::Replays.Replay.Identity(Convert.FromBase64String(replay));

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
        var function = path == BackendRoutes.ExecuteFunction ? JsonNode.Parse(body)?["functionName"]?.GetValue<string>() : null;
        switch (function)
        {
            case "getAttempts":
                await AnswerAsync(context, function, JsonSerializer.Serialize(TopUpTickets()));
                return;
            case "getPendingPoints":
                await AnswerAsync(context, function, Pending.ToString(CultureInfo.InvariantCulture));
                return;
            case "addPoint":
                await CreditAsync(context, JsonNode.Parse(body)!["functionParameter"]?["replay"]?.GetValue<string>());
                return;
            default:
                await ForwardAsync(context, path, body);
                return;
        }
    }

    private object[] TopUpTickets()
    {
        lock (_gate)
        {
            while (_unusedTickets.Count < MaxOutstandingTickets)
            {
                var id = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
                _unusedTickets.Add(id);
                _seeds[id] = RandomNumberGenerator.GetInt32(int.MaxValue);
            }
            return [.. _unusedTickets.Select(id => new { id, seed = _seeds[id] })];
        }
    }

    private async Task CreditAsync(HttpContext context, string? replay)
    {
        var now = Interlocked.Increment(ref _inFlight);
        for (var most = Volatile.Read(ref _mostInFlight); now > most; most = Volatile.Read(ref _mostInFlight))
            Interlocked.CompareExchange(ref _mostInFlight, now, most);
        try
        {
            var (status, error, data, retryAfter) = Credit(replay);
            if (status == 200)
                await AnswerAsync(context, "addPoint", data);
            else
                await RefuseAsync(context, status, error, data, retryAfter);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private (int Status, string Error, string Data, TimeSpan? RetryAfter) Credit(string? replay)
    {
        if (replay is null) return (400, "replay_required", "A level's sat is credited for its recorded play; this game sent none.", null);
        var bytes = new byte[replay.Length];
        if (!Convert.TryFromBase64String(replay, bytes, out var length) || !ReplayCodec.TryRead(bytes.AsSpan(0, length), out var read, out var problem))
            return (400, "invalid_replay", "The replay does not read.", null);
        var identity = global::Replays.Replay.Identity(bytes.AsSpan(0, length));
        lock (_gate)
        {
            _received.Add(identity);
            if (_failures.TryDequeue(out var failure)) return (failure.Status, failure.Error, "Try again later.", failure.RetryAfter);
            if (_states.TryGetValue(identity, out var state)) return (200, "", state, null);
            if (read.Header.Build != Build)
                return (409, "update_required", "This version of the game is out of date: update it to keep earning sats.", null);
            var ticket = read.Header.AttemptId;
            if (!_seeds.ContainsKey(ticket) || _ticketOwners.ContainsKey(ticket))
                return (400, "invalid_replay", "The replay's ticket was not handed out to this player, or was used already.", null);
            _ticketOwners[ticket] = identity;
            _unusedTickets.Remove(ticket);
            _states[identity] = "pending";
            return (200, "", "pending", null);
        }
    }

    private static Task AnswerAsync(HttpContext context, string function, string data)
    {
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new
        {
            functionName = function,
            functionResult = new { type = function, success = true, data },
        }));
    }

    private static Task RefuseAsync(HttpContext context, int status, string error, string message, TimeSpan? retryAfter)
    {
        context.Response.StatusCode = status;
        if (retryAfter is { } wait) context.Response.Headers.RetryAfter = ((int)wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        context.Response.ContentType = "application/json";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new { error, errorMessage = message }));
    }

    private async Task ForwardAsync(HttpContext context, string path, string body)
    {
        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), new Uri(_backend.BaseAddress, path + context.Request.QueryString));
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
