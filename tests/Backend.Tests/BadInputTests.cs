/*
 * Sends malformed, unauthorised and out-of-range requests to a running backend and checks the
 * exact refusal each one gets. BadInputServer starts one backend for the whole class, prepares two
 * players and stores one session ticket per TicketKind. Cases lists the requests as plain data,
 * naming a ticket by its kind, and the theory looks the real ticket up when a row runs. It
 * compares a fingerprint of the store from before and after each request, so a refusal that still
 * wrote something that the fingerprint covers fails the test.
 */
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>A server holding a player with sats, a name, a score and several kinds of dead tickets.</summary>
public sealed class BadInputServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before it runs the first test of the
    /// class.
    /// </summary>
    public TestBackend Backend { get; private set; } = null!;
    /// <summary>
    /// Needs an entry for each TicketKind a row uses, since the theory indexes it directly and a
    /// missing kind would throw before any request is sent. The value is null just for None.
    /// </summary>
    public Dictionary<TicketKind, string?> Tickets { get; } = [];

    /// <summary>
    /// The order matters: the ticket that must expire is taken before the clock moves, and the one
    /// that must stay live is taken after both the move and the logout.
    /// </summary>
    public async Task InitializeAsync()
    {
        // The one-hour lifetime is set here so that the two-hour jump below is sure to outlast it,
        // whatever the default is.
        Backend = await TestBackend.StartAsync(Store.Sqlite, o => o with { SessionLifetime = TimeSpan.FromHours(1) });
        // Issued at the starting time, so it is two hours old once the clock has moved and its one
        // hour is over.
        var expired = await Backend.LoginAsync("main");
        // Moves the backend's test clock rather than waiting. Logins after this line count their
        // hour from the new time.
        Backend.Clock.Advance(TimeSpan.FromHours(2));
        // A second session for the same player, still within its hour, so that logout is the
        // reason it is refused later.
        var revoked = await Backend.LoginAsync("main");
        // Calls.Await turns the client's pair of success and failure callbacks into something to
        // await, so the logout has finished before the next login.
        await Calls.Await<LogoutResult>((ok, fail) => revoked.Client.Logout(ok, fail));
        // This session becomes the Live ticket. Nothing moves the clock or logs out after it.
        var player = await Backend.LoginAsync("main");
        // The 12 sats are granted before the score of 12 is reported. A row that reports 41 for
        // the same player expects unearned_score, so raising the grant could change that row's
        // answer.
        await Backend.GrantAsync("main", 12);
        await player.AmountAsync("UpdateHighScore", 12);
        await Calls.Await<UpdateUserTitleDisplayNameResult>((ok, fail) => player.Client.UpdateUserTitleDisplayName(
            new UpdateUserTitleDisplayNameRequest { DisplayName = "Mainly" }, ok, fail));
        // Another player has to own the name "Taken". The row in which the main player asks for
        // "TAKEN" expects 409, which also shows that names differing only in case collide.
        var other = await Backend.LoginAsync("other");
        await Calls.Await<UpdateUserTitleDisplayNameResult>((ok, fail) => other.Client.UpdateUserTitleDisplayName(
            new UpdateUserTitleDisplayNameRequest { DisplayName = "Taken" }, ok, fail));

        // A null ticket stands for a request without a session.
        Tickets[TicketKind.None] = null;
        Tickets[TicketKind.Live] = player.Ticket;
        // Not obtained from any login above, so the backend has no session to match it with.
        Tickets[TicketKind.Unknown] = "bm90LWEtdGlja2V0LW9mLW91cnMtYXQtYWxsLXJlYWxseQ";
        Tickets[TicketKind.Expired] = expired.Ticket;
        Tickets[TicketKind.Revoked] = revoked.Ticket;
        // 200 characters long. Its row expects the ordinary 401 invalid_session, not a separate
        // error for length.
        Tickets[TicketKind.Overlong] = new string('A', 200);
    }

    /// <summary>
    /// Runs once, after the last test of the class, because the fixture is shared by all rows.
    /// </summary>
    public async Task DisposeAsync() => await Backend.DisposeAsync();
}

/// <summary>
/// Rows name a kind instead of a ticket because Cases is static and cannot reach the fixture's
/// tickets, which exist only once the server has started.
/// </summary>
public enum TicketKind
{
    /// <summary>
    /// Expects missing_session where a session is required, while a ticket that is sent but refused
    /// gives invalid_session. The login rows use it too, as they need no session.
    /// </summary>
    None,
    /// <summary>
    /// Used where the request must get past the session check, so that the body or the route is
    /// what gets refused.
    /// </summary>
    Live,
    Unknown,
    /// <summary>
    /// Was valid once and ran out by time alone; it was never logged out.
    /// </summary>
    Expired,
    /// <summary>
    /// Ended by logout while it still had time left.
    /// </summary>
    Revoked,
    Overlong,
}

/// <summary>Bad requests to every endpoint: each gets its 4xx and a stable error code, and nothing in the store changes.</summary>
public sealed class BadInputTests(BadInputServer server) : IClassFixture<BadInputServer>
{
    /// <summary>
    /// Its rows cover the body checks that come before any session exists: JSON syntax, field
    /// types, title, custom id, media type and size.
    /// </summary>
    private const string Login = "client/login-with-custom-id";
    private const string Logout = "client/logout";
    /// <summary>
    /// Its "{}" rows isolate the ticket: the body stays the same while the kind varies between
    /// expired, revoked and overlong.
    /// </summary>
    private const string Account = "client/get-account-info";
    /// <summary>
    /// Rows cover names of 2 and 26 characters, a leading space, markup and null as
    /// invalid_display_name, while a number is a wrong field type and gives invalid_request.
    /// </summary>
    private const string Name = "client/update-user-title-display-name";
    /// <summary>
    /// One route for many functions, chosen by functionName in the body. The match is
    /// case-sensitive: "addpoint" expects 404 unknown_function.
    /// </summary>
    private const string Execute = "client/execute-function";
    /// <summary>
    /// A value of 3000000000 does not fit an int and gives invalid_request, whereas a well-formed
    /// write to PlayerScore is refused with 403 server_statistic.
    /// </summary>
    private const string Statistics = "client/update-player-statistics";
    /// <summary>
    /// The counts 0 and 101 sit just outside what is accepted and expect invalid_argument, as does
    /// a start position of -1.
    /// </summary>
    private const string Board = "client/get-leaderboard";
    /// <summary>
    /// Two sizes of excess give two errors: 1000 is readable but too many, so invalid_argument,
    /// while 99999999999 overflows an int and gives invalid_request.
    /// </summary>
    private const string Around = "client/get-leaderboard-around-player";

    /// <summary>
    /// Each row is route, body, ticket kind, status and error code. A wrong type in a request's own
    /// field gives invalid_request, but a wrong value inside functionParameter gives
    /// invalid_argument. For addPoint the rows also fix the order of checks: amount 1 without a
    /// replay expects replay_required, while amount 2 expects invalid_argument even with a replay,
    /// so the amount is judged first. The amount 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, string?, TicketKind, int, string> Cases()
    {
        var title = TestBackend.TitleId;
        // Well-formed JSON of 20,015 characters, so that size is the reason for the 413 and not
        // syntax.
        var big = "{\"customId\":\"" + new string('x', 20_000) + "\"}";
        // Twenty balanced arrays, valid as JSON, placed one level down inside the request object.
        // The row expects malformed_json, where a shallow wrong parameter such as 5 expects
        // invalid_argument, so depth is what is refused.
        var deep = new string('[', 20) + new string(']', 20);
        var data = new TheoryData<string, string?, TicketKind, int, string>
        {
            { Login, """{"titleId":""", TicketKind.None, 400, "malformed_json" },
            { Login, "[1]", TicketKind.None, 400, "invalid_request" },
            { Login, $$"""{"titleId":"{{title}}","customId":5,"createAccount":true}""", TicketKind.None, 400, "invalid_request" },
            { Login, $$"""{"titleId":"{{title}}","customId":"new","createAccount":"yes"}""", TicketKind.None, 400, "invalid_request" },
            { Login, $$"""{"titleId":"{{title}}","customId":"new",/* note */"createAccount":true}""", TicketKind.None, 400, "malformed_json" },
            { Login, """{"titleId":"SomeOtherGame","customId":"new","createAccount":true}""", TicketKind.None, 400, "unknown_title" },
            { Login, $$"""{"titleId":"{{title}}","createAccount":true}""", TicketKind.None, 400, "invalid_argument" },
            { Login, $$"""{"titleId":"{{title}}","customId":"{{new string('d', 101)}}","createAccount":true}""", TicketKind.None, 400, "invalid_argument" },
            { Login, $$"""{"titleId":"{{title}}","customId":"a\u0001b","createAccount":true}""", TicketKind.None, 400, "invalid_argument" },
            { Login, $$"""{"titleId":"{{title}}","customId":"nobody","createAccount":false}""", TicketKind.None, 404, "account_not_found" },
            { Login, null, TicketKind.None, 415, "unsupported_media_type" },
            { Login, big, TicketKind.None, 413, "body_too_large" },
            { Logout, "{}", TicketKind.None, 401, "missing_session" },
            { Logout, "{}", TicketKind.Unknown, 401, "invalid_session" },
            { Account, "{}", TicketKind.Expired, 401, "invalid_session" },
            { Account, "{}", TicketKind.Revoked, 401, "invalid_session" },
            { Account, "{}", TicketKind.Overlong, 401, "invalid_session" },
            { Account, "{", TicketKind.Live, 400, "malformed_json" },
            { Name, """{"displayName":"ab"}""", TicketKind.Live, 400, "invalid_display_name" },
            { Name, """{"displayName":"<script>"}""", TicketKind.Live, 400, "invalid_display_name" },
            { Name, """{"displayName":" Padded"}""", TicketKind.Live, 400, "invalid_display_name" },
            { Name, $$"""{"displayName":"{{new string('n', 26)}}"}""", TicketKind.Live, 400, "invalid_display_name" },
            { Name, """{"displayName":null}""", TicketKind.Live, 400, "invalid_display_name" },
            { Name, """{"displayName":42}""", TicketKind.Live, 400, "invalid_request" },
            { Name, """{"displayName":"TAKEN"}""", TicketKind.Live, 409, "display_name_taken" },
            { Execute, """{"functionName":"getPoints"}""", TicketKind.None, 401, "missing_session" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1}}""", TicketKind.Expired, 401, "invalid_session" },
            { Execute, """{"functionName":"mintSats"}""", TicketKind.Live, 404, "unknown_function" },
            { Execute, """{"functionName":"addpoint","functionParameter":{"amount":1}}""", TicketKind.Live, 404, "unknown_function" },
            { Execute, """{"functionParameter":{"amount":1}}""", TicketKind.Live, 400, "invalid_request" },
            { Execute, """{"functionName":"getPoints","generatePlayStreamEvent":"yes"}""", TicketKind.Live, 400, "invalid_request" },
            { Execute, """{"functionName":"addPoint"}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":"5"}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1.5}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":2147483648}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1e400}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":0}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":2}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"claimWheel","functionParameter":{"spinId":"1"}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"claimWheel","functionParameter":{"spinId":0}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"claimWheel","functionParameter":{"spinId":1,"amount":50}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"claimWheel"}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"spinWheel","functionParameter":[7]}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"spinWheel"}""", TicketKind.Expired, 401, "invalid_session" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":5,"bonus":1}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1}}""", TicketKind.Live, 400, "replay_required" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1,"replay":null}}""", TicketKind.Live, 400, "replay_required" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1,"replay":7}}""", TicketKind.Live, 400, "invalid_replay" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1,"replay":"@@@@"}}""", TicketKind.Live, 400, "invalid_replay" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":1,"replay":"UkRSUAE="}}""", TicketKind.Live, 400, "invalid_replay" },
            { Execute, """{"functionName":"addPoint","functionParameter":{"amount":2,"replay":"UkRSUAE="}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getAttempts","functionParameter":[1]}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getPendingPoints","functionParameter":"all"}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getAttempts"}""", TicketKind.Revoked, 401, "invalid_session" },
            { Execute, """{"functionName":"addPoint","functionParameter":[5]}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"withdraw","functionParameter":{"amount":"all"}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"UpdateHighScore","functionParameter":{"amount":-1}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getPoints","functionParameter":5}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getUserData","functionParameter":{"code":"x"}}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getWalletLink","functionParameter":[1]}""", TicketKind.Live, 400, "invalid_argument" },
            { Execute, """{"functionName":"getWalletLink"}""", TicketKind.Expired, 401, "invalid_session" },
            { Execute, "{\"functionName\":\"getPoints\",\"functionParameter\":" + deep + "}", TicketKind.Live, 400, "malformed_json" },
            { Execute, """{"functionName":"getPoints"}""", TicketKind.Live, 415, "unsupported_media_type" },
            { Statistics, """{"statistics":[]}""", TicketKind.Live, 400, "invalid_request" },
            { Statistics, """{"statistics":[null]}""", TicketKind.Live, 400, "invalid_request" },
            { Statistics, """{"statistics":[{"statisticName":"PlayerScore"}]}""", TicketKind.Live, 400, "invalid_request" },
            { Statistics, """{"statistics":[{"statisticName":"PlayerScore","value":3000000000}]}""", TicketKind.Live, 400, "invalid_request" },
            { Statistics, """{"statistics":[{"statisticName":"Player Score","value":3}]}""", TicketKind.Live, 400, "invalid_argument" },
            { Statistics, "{\"statistics\":[" + string.Join(",", Enumerable.Repeat("""{"statisticName":"S","value":1}""", 26)) + "]}", TicketKind.Live, 400, "invalid_request" },
            { Statistics, """{"statistics":[{"statisticName":"PlayerScore","value":99}]}""", TicketKind.Revoked, 401, "invalid_session" },
            { Statistics, """{"statistics":[{"statisticName":"PlayerScore","value":1000000}]}""", TicketKind.Live, 403, "server_statistic" },
            { Statistics, """{"statistics":[{"statisticName":"Coins","value":1}]}""", TicketKind.Live, 400, "unknown_statistic" },
            { Execute, """{"functionName":"UpdateHighScore","functionParameter":{"amount":41}}""", TicketKind.Live, 403, "unearned_score" },
            { Board, """{"statisticName":"OtherBoard"}""", TicketKind.Live, 400, "unknown_statistic" },
            { Board, """{"statisticName":"PlayerScore","maxResultsCount":0}""", TicketKind.Live, 400, "invalid_argument" },
            { Board, """{"statisticName":"PlayerScore","maxResultsCount":101}""", TicketKind.Live, 400, "invalid_argument" },
            { Board, """{"statisticName":"PlayerScore","startPosition":-1}""", TicketKind.Live, 400, "invalid_argument" },
            { Board, """{"maxResultsCount":10}""", TicketKind.Live, 400, "invalid_argument" },
            { Board, """{"statisticName":7}""", TicketKind.Live, 400, "invalid_request" },
            { Board, """{"statisticName":"PlayerScore"}""", TicketKind.None, 401, "missing_session" },
            { Around, """{"statisticName":"PlayerScore","maxResultsCount":1000}""", TicketKind.Live, 400, "invalid_argument" },
            { Around, """{"statisticName":"PlayerScore","maxResultsCount":99999999999}""", TicketKind.Live, 400, "invalid_request" },
            { "client/no-such-endpoint", "{}", TicketKind.Live, 404, "not_found" },
        };
        return data;
    }

    /// <summary>
    /// Runs once per row against the shared server. The login row with a null body also expects 415
    /// but keeps application/json, because the content type switches to text/plain only when there
    /// is a body.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public async Task Bad_requests_get_their_4xx_and_change_nothing(string route, string? body, TicketKind ticket, int status, string error)
    {
        // Read afresh for each row, so a row that did change the store fails by itself and does
        // not make the later ones fail.
        var before = await server.Backend.FingerprintAsync();
        // The one text/plain case: a JSON body declared as something else.
        var contentType = status == 415 && body is not null ? "text/plain" : "application/json";

        // Body and ticket go out as raw strings, since the typed client could not produce broken
        // JSON or wrongly typed fields.
        var reply = await server.Backend.PostRawAsync(route, body, server.Tickets[ticket], contentType);

        // Compared as one pair, so a failure shows the status and the error code together.
        Assert.Equal((status, error), reply);
        // Read again only after the reply has arrived, so writes made while handling the request
        // are included.
        Assert.Equal(before, await server.Backend.FingerprintAsync());
    }
}
