/*
 * Sends requests to a running server until its rate limits answer 429, then checks the refusal,
 * the stored state and who is still served. One test floods a single limit at a time, one checks
 * which address a new account is counted against behind a proxy, and one runs the server program
 * with Redis unreachable. SendAsync reduces each reply to status, error code and wait. The
 * flooding loops stop at three times the limit, so a limit that never bites fails an assertion
 * instead of hanging.
 */
using System.Net.Http.Headers;
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>Floods of logins, new accounts and calls meet 429 with Retry-After, change nothing, and pass again once the wait is over.</summary>
public sealed class RateLimitTests
{
    private static readonly HttpClient Http = new();

    /// <summary>
    /// The switches on this enum have different defaults: the options fall back to the leaderboard
    /// limit, while request and route fall back to a login. A new member therefore needs its own
    /// arms there.
    /// </summary>
    public enum Flood
    {
        LoginsFromOneAddress,
        LoginsOfOneCustomId,
        AccountsFromOneAddress,
        CallsOfOnePlayer,
        LeaderboardReadsOfOnePlayer,
    }

    public static TheoryData<Flood, int> Floods() => new()
    {
        { Flood.LoginsFromOneAddress, 60 },
        { Flood.LoginsOfOneCustomId, 60 },
        { Flood.AccountsFromOneAddress, 5 },
        { Flood.CallsOfOnePlayer, 60 },
        { Flood.LeaderboardReadsOfOnePlayer, 60 },
    };

    [Theory, MemberData(nameof(Floods))]
    public async Task A_flood_past_its_limit_gets_429_with_Retry_After_and_changes_nothing(Flood flood, int limit)
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, o => flood switch
        {
            Flood.LoginsFromOneAddress => o with { LoginsPerAddressPerMinute = limit },
            Flood.LoginsOfOneCustomId => o with { LoginsPerCustomIdPerMinute = limit },
            Flood.AccountsFromOneAddress => o with { AccountsPerAddressPerHour = limit },
            Flood.CallsOfOnePlayer => o with { CallsPerPlayerPerMinute = limit },
            _ => o with { LeaderboardReadsPerPlayerPerMinute = limit },
        });
        var other = await backend.LoginAsync("bystander");
        var player = await backend.LoginAsync("flooder");
        // Three logins by now, two of them the flooder's and two creating accounts, so with the
        // table's numbers at least 57, 58 and 3 further requests must pass.
        var secondSession = await backend.LoginAsync("flooder");
        // The logins above count against the login limits; the calls limit counts from the first call.
        var allowed = flood switch
        {
            Flood.LoginsFromOneAddress => limit - 3,
            Flood.LoginsOfOneCustomId => limit - 2,
            Flood.AccountsFromOneAddress => limit - 2,
            _ => limit,
        };
        string Request(int i) => flood switch
        {
            Flood.LoginsOfOneCustomId => Login("flooder"),
            Flood.CallsOfOnePlayer => """{"functionName":"getPoints"}""",
            // The top ten and the player's own entry, as the game reads them at login.
            Flood.LeaderboardReadsOfOnePlayer => i % 2 == 0 ? TopTen : OwnEntry,
            _ => Login("new-" + i),
        };
        // Parity must match Request: an even index pairs the top ten body with its route, an odd
        // one the player's own entry.
        string Route(int i) => flood switch
        {
            Flood.CallsOfOnePlayer => "client/execute-function",
            Flood.LeaderboardReadsOfOnePlayer => i % 2 == 0 ? "client/get-leaderboard" : "client/get-leaderboard-around-player",
            _ => "client/login-with-custom-id",
        };
        string Ticket(int i) => i % 2 == 0 ? player.Ticket : secondSession.Ticket;

        // Refills come once a second, so a flood at loopback speed meets the limit within a few requests past it.
        var passed = 0;
        (int Status, string Error, TimeSpan? RetryAfter) reply = (200, "", null);
        string before;
        // The status is tested before the increment, so a refused request leaves passed unraised:
        // it is then both the count of successes and the index of the refused request.
        do
        {
            // Taken anew before each request, since accepted ones may change the store; after the
            // loop it holds the state just before the refusal.
            before = await backend.FingerprintAsync();
            reply = await SendAsync(backend.BaseAddress, Route(passed), Request(passed), Ticket(passed));
        }
        while (reply.Status == 200 && ++passed < 3 * limit);
        var (status, error, retryAfter) = reply;

        Assert.Equal((429, "rate_limited"), (status, error));
        Assert.InRange(passed, allowed, 3 * limit);
        // Five accounts an hour is one per twelve minutes, the longest wait among the cases; the
        // other limits come to one a second.
        Assert.InRange(retryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(12));
        Assert.Equal(before, await backend.FingerprintAsync());
        // The limit is the flooder's alone (the address's, for logins per address).
        var bystander = flood switch
        {
            Flood.LoginsOfOneCustomId => ("client/login-with-custom-id", Login("bystander")),
            Flood.AccountsFromOneAddress => ("client/login-with-custom-id", Login("flooder")),
            Flood.CallsOfOnePlayer => ("client/execute-function", """{"functionName":"getPoints"}"""),
            Flood.LeaderboardReadsOfOnePlayer => ("client/get-leaderboard", TopTen),
            _ => ((string, string)?)null,
        };
        // The pattern does not match null, which skips the flood of logins from one address, where
        // the bystander shares that address. For accounts, an existing player logs in again, which
        // creates nothing and must still pass.
        if (bystander is var (otherRoute, otherBody))
            Assert.Equal(200, (await backend.PostRawAsync(otherRoute, otherBody, other.Ticket)).Status);
        // The wait below is in real time, so an account flood told to wait for minutes is left
        // out.
        if (retryAfter <= TimeSpan.FromSeconds(1))
        {
            // Once the wait the server names is over, the same request passes (asked at most three times).
            var again = (Status: 429, Error: "", RetryAfter: retryAfter);
            for (var attempt = 0; attempt < 3 && again.Status == 429; attempt++)
            {
                await Task.Delay(again.RetryAfter ?? TimeSpan.FromSeconds(1));
                // The next index gives the flood from one address a new custom id and the
                // leaderboard flood its other read, while the ticket stays the refused one's.
                again = await SendAsync(backend.BaseAddress, Route(passed + 1), Request(passed + 1), Ticket(passed));
            }
            Assert.Equal(200, again.Status);
        }
    }

    public static TheoryData<string, bool, string[]?, bool> Proxies() => new()
    {
        // what, behind a proxy, the proxies trusted (null: the default), whether the forwarded client is counted
        { "a proxy on loopback, trusted by default", true, null, true },
        { "a proxy named by its address", true, ["127.0.0.1"], true },
        { "a proxy outside the trusted network", true, ["10.0.0.0/8"], false },
        { "no proxy in front", false, null, false },
    };

    [Theory, MemberData(nameof(Proxies))]
    public async Task Behind_a_trusted_proxy_the_limits_per_address_count_the_client_it_forwards_and_no_one_else_picks_the_address(
        string what, bool behindProxy, string[]? trusted, bool countsClient)
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite, o => o with
        {
            AccountsPerAddressPerHour = 2,
            BehindTlsProxy = behindProxy,
            TrustedProxies = trusted is null ? o.TrustedProxies : ServerHosting.ProxyHeaders.Parse(trusted)!,
        });
        async Task<int> NewAccountAsync(string customId, string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.BaseAddress, "client/login-with-custom-id"))
            {
                Content = new StringContent(Login(customId), System.Text.Encoding.UTF8, "application/json"),
            };
            // A client may send a header of its own first: the proxy appends the address it saw, and only that counts.
            request.Headers.Add("X-Forwarded-For", "198.51.100.7, " + forwardedFor);
            request.Headers.Add("X-Forwarded-Proto", "https");
            using var reply = await Http.SendAsync(request);
            return (int)reply.StatusCode;
        }

        // The awaits run one after another, so the third request is the one past the limit of two.
        // It is refused whether the forwarded client or the connection's address is counted.
        var first = new[] { await NewAccountAsync("a-1", "203.0.113.1"), await NewAccountAsync("a-2", "203.0.113.1"), await NewAccountAsync("a-3", "203.0.113.1") };
        var otherClient = await NewAccountAsync("b-1", "203.0.113.2");

        Assert.Equal([200, 200, 429], first);
        // If the client is counted, this is the first account of its address and passes; if not,
        // it is the fourth from loopback and is refused. Counting the header's first entry, which
        // the client wrote, would fail the trusted cases.
        Assert.True(otherClient == (countsClient ? 200 : 429), $"{what}: another client's new account got {otherClient}");
    }

    [Fact]
    public async Task With_Redis_unreachable_each_server_applies_its_own_limits_says_so_and_still_credits()
    {
        const int limit = 5;
        // Nothing listens on the discard port of loopback.
        using var server = await ServerProgram.StartAsync("--Backend:DatabasePath=" + Stores.NewSqlitePath(), "--Backend:RedisConfiguration=127.0.0.1:9",
            "--Backend:LoginsPerCustomIdPerMinute=" + limit, "--Backend:VerifierPath=" + TestBackend.StandInPath);

        Assert.True(await server.WaitForLineAsync("each server applies its own limits", TimeSpan.FromSeconds(30)), "no line said the limits are local");
        var passed = 0;
        var reply = (Status: 200, Error: "", RetryAfter: (TimeSpan?)null);
        while (passed < 3 * limit && (reply = await SendAsync(server.BaseAddress, "client/login-with-custom-id",
            Login("local").Replace(TestBackend.TitleId, ServerProgram.TitleId, StringComparison.Ordinal), null)).Status == 200)
            passed++;
        Assert.Equal((429, "rate_limited"), (reply.Status, reply.Error));
        // Five a minute is one every twelve seconds, so one more than the limit allows for a
        // single refill during the loop.
        Assert.InRange(passed, limit, limit + 1);
        // A different custom id, because the loop has used up the allowance of the first.
        var player = await server.LoginAsync("earner");
        Assert.Equal("pending", (await player.SendAsync(Attempts.Replay((await player.TicketsAsync())[0], level: 0, ticks: 1))).Data);
    }

    internal const string TopTen = """{"statisticName":"PlayerScore","startPosition":0,"maxResultsCount":10}""";
    private const string OwnEntry = """{"statisticName":"PlayerScore","maxResultsCount":1}""";

    /// <summary>
    /// The custom id goes into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    internal static string Login(string customId) => $$"""{"titleId":"{{TestBackend.TitleId}}","customId":"{{customId}}","createAccount":true}""";

    /// <summary>
    /// The error is empty on success and otherwise read from the JSON body. RetryAfter is null
    /// without the header, and also when the header gives a date, since only a delay in seconds is
    /// read.
    /// </summary>
    internal static async Task<(int Status, string Error, TimeSpan? RetryAfter)> SendAsync(Uri server, string route, string body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, route))
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        if (ticket is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var reply = await Http.SendAsync(request);
        var error = reply.IsSuccessStatusCode ? ""
            : System.Text.Json.JsonSerializer.Deserialize<ErrorBody>(await reply.Content.ReadAsStringAsync(), Backend.Client.BackendJson.Options)!.Error;
        return ((int)reply.StatusCode, error, reply.Headers.RetryAfter?.Delta);
    }
}
