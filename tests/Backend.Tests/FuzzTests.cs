/*
 * Sends randomly built HTTP requests, one after another, to a running backend and judges each by
 * its status code and by a fingerprint of the stored state. The static generators build on each
 * other: strings and numbers feed JSON trees, those feed bodies, and a body joined with method,
 * route, content type and ticket kind makes a request. The test first prepares players and one
 * ticket per ticket kind, then samples, then audits the balances. All samples of a run share one
 * backend and one ticket table, so a request meets whatever state the earlier ones left behind.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Client;
using Backend.Client.Models;
using Backend.Tests.Fixtures;
using CsCheck;
using Xunit.Abstractions;

namespace Backend.Tests;

/// <summary>
/// Generated requests against every endpoint of a real server: random JSON shapes, types, sizes, encodings, headers and
/// tickets. None may get a 5xx, a refusal may change nothing, and every player's ledger still sums to the balance.
/// The budget is ROPE_FUZZ_REQUESTS per store (400 by default; for a long run:
/// <c>ROPE_FUZZ_REQUESTS=20000 dotnet test tests/Backend.Tests -c Release --filter FuzzTests</c>; ROPE_FUZZ_SEED replays a failing sample).
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by all samples so that connections are reused. An answer that does not come within 30
    /// seconds surfaces as an exception that fails the sample instead of hanging the run.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Appended to the base address as they stand. The percent escapes put an encoded slash and an
    /// encoded NUL into a path segment, and the empty string requests the root.
    /// </summary>
    private static readonly string[] Routes =
    [
        BackendRoutes.LoginWithCustomId, BackendRoutes.Logout, BackendRoutes.GetAccountInfo, BackendRoutes.UpdateUserTitleDisplayName,
        BackendRoutes.ExecuteFunction, BackendRoutes.UpdatePlayerStatistics, BackendRoutes.GetLeaderboard, BackendRoutes.GetLeaderboardAroundPlayer,
        BackendRoutes.Health, "db/fuzzer.json", "db/someone%2Felse.json", "db/%00.json", "client/unknown", "",
    ];

    /// <summary>
    /// Property names for random objects, so that a generated tree can hit names a handler reads;
    /// purely random strings would almost never match one. Text also draws from them as values.
    /// </summary>
    private static readonly string[] Keys =
    [
        "titleId", "customId", "createAccount", "infoRequestParameters", "getUserVirtualCurrency", "displayName", "functionName",
        "functionParameter", "generatePlayStreamEvent", "amount", "statistics", "statisticName", "value", "startPosition",
        "maxResultsCount", "client_id", "code_verifier", "grant_type", "redirect_uri", "code", "state", "code_challenge", "GamerTag", "Email", "replay",
    ];

    private static readonly string[] Functions =
        ["hasDayPassed", "addPoint", "getPoints", "getsatRedeemed", "withdraw", "setsatRedeemed", "UpdateHighScore", "getUserData", "getAttempts",
            "getPendingPoints", "getWalletLink", "startWalletLogin", "nope"];

    /// <summary>
    /// The empty entry means that no Content-Type header is sent, and the utf-16 entry makes
    /// Requests re-encode the body to match.
    /// </summary>
    private static readonly string[] ContentTypes =
        ["application/json", "application/json; charset=utf-8", "application/json; charset=utf-16", "text/plain", "application/x-www-form-urlencoded", ""];

    /// <summary>
    /// Which credential a request carries. Requests draws from all values of this enum, and the
    /// test looks the drawn value up in its ticket table, so a new member also needs an entry there
    /// or the look-up throws.
    /// </summary>
    public enum Ticket
    {
        None,
        Own,
        Other,
        /// <summary>
        /// A ticket the server really issued and whose session was then logged out, unlike Garbage,
        /// which is a fixed string.
        /// </summary>
        Revoked,
        Garbage,
        Overlong,
    }

    /// <summary>One generated request; its shape is what it looks like with the values left out.</summary>
    public sealed record Request(HttpMethod Method, string Route, string ContentType, byte[]? Body, Ticket Ticket, string Shape);

    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.String[0, 12], Gen.OneOf(Keys), Gen.OneOf(Functions), Gen.Const(TestBackend.TitleId), Gen.Const("PlayerScore"),
        Gen.Char.Array[0, 3000].Select(c => new string(c)), Gen.Const("\u0000\ud800"), Gen.Const("../../etc/passwd"), Gen.Const("' OR 1=1 --"));

    /// <summary>
    /// JSON has no form for NaN or infinity, so such doubles become null. The parsed 1e400 keeps
    /// its text when written out, which puts a syntactically valid number beyond the range of a
    /// double on the wire.
    /// </summary>
    private static readonly Gen<JsonNode?> Number = Gen.OneOf<JsonNode?>(
        Gen.Int.Select(i => (JsonNode?)JsonValue.Create(i)), Gen.Int[-3, 300].Select(i => (JsonNode?)JsonValue.Create(i)),
        Gen.Long.Select(l => (JsonNode?)JsonValue.Create(l)), Gen.Double.Select(d => double.IsFinite(d) ? (JsonNode?)JsonValue.Create(d) : null),
        Gen.Const<JsonNode?>(JsonNode.Parse("1e400")));

    /// <summary>
    /// From depth 4 on only scalars are drawn, which bounds the tree. Objects take up to five keys
    /// but always exactly five values, so each key has a value. Children are cloned because a
    /// JsonNode can have only one parent, and a constant such as the 1e400 node is the same
    /// instance in every draw.
    /// </summary>
    private static readonly Gen<JsonNode?> Json = Gen.Recursive<JsonNode?>((depth, json) => depth >= 4
        ? Gen.OneOf(Number, Text.Select(t => (JsonNode?)JsonValue.Create(t)), Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b)), Gen.Const((JsonNode?)null))
        : Gen.Frequency(
            (3, Number),
            (3, Text.Select(t => (JsonNode?)JsonValue.Create(t))),
            (1, Gen.Bool.Select(b => (JsonNode?)JsonValue.Create(b))),
            (1, Gen.Const((JsonNode?)null)),
            (2, json.Array[0, 4].Select(items => (JsonNode?)new JsonArray([.. items.Select(i => i?.DeepClone())]))),
            (4, Gen.Select(Gen.OneOf(Gen.OneOf(Keys), Gen.String[0, 8]).Array[0, 5], json.Array[5], (keys, values) => (JsonNode?)Object(keys, values)))));

    /// <summary>Bodies that reach the handlers: a known function with a random argument, or a known shape with random values.</summary>
    private static readonly Gen<JsonNode?> Plausible = Gen.Frequency(
        (3, Gen.Select(Gen.OneOf(Functions), Json, Gen.Bool, (name, argument, playerEvent) => (JsonNode?)new JsonObject
        {
            ["functionName"] = name,
            ["functionParameter"] = argument?.DeepClone(),
            ["generatePlayStreamEvent"] = playerEvent,
        })),
        (2, Gen.Select(Gen.OneOf(Functions), Number, (name, amount) => (JsonNode?)new JsonObject { ["functionName"] = name, ["functionParameter"] = new JsonObject { ["amount"] = amount?.DeepClone() } })),
        (2, Gen.Select(Text, Gen.Bool, (id, create) => (JsonNode?)new JsonObject { ["titleId"] = TestBackend.TitleId, ["customId"] = id, ["createAccount"] = create })),
        (2, Gen.Select(Text, Number, (name, value) => (JsonNode?)new JsonObject { ["statistics"] = new JsonArray(new JsonObject { ["statisticName"] = name, ["value"] = value?.DeepClone() }) })),
        (1, Gen.Select(Text, Number, Number, (name, start, count) => (JsonNode?)new JsonObject { ["statisticName"] = name, ["startPosition"] = start?.DeepClone(), ["maxResultsCount"] = count?.DeepClone() })),
        (1, Text.Select(name => (JsonNode?)new JsonObject { ["displayName"] = name })));

    /// <summary>
    /// The weights favour well-formed JSON, 8 of 13, and the rest covers broken or extreme input.
    /// The nesting range of 60 to 200 lies on both sides of System.Text.Json's default depth limit
    /// of 64. Sizes go into the shape as coarse buckets by integer division: depth 60 gives "deep
    /// 1", and 25,000 characters give "large 2".
    /// </summary>
    private static readonly Gen<(byte[]? Bytes, string Shape)> Body = Gen.Frequency(
        (5, Plausible.Select(node => (Encode(node), ShapeOf(node)))),
        (3, Json.Select(node => (Encode(node), ShapeOf(node)))),
        (1, Gen.Const<(byte[]?, string)>((null, "no body"))),
        (1, Gen.Byte.Array[0, 64].Select(bytes => ((byte[]?)bytes, "bytes"))),
        (1, Plausible.Select(node => Encode(node)).Select(bytes => ((byte[]?)bytes?[..(bytes.Length / 2)], "truncated"))),
        (1, Gen.Int[60, 200].Select(depth => ((byte[]?)Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)), "deep " + depth / 50))),
        (1, Gen.Int[15_000, 40_000].Select(size => ((byte[]?)Encoding.UTF8.GetBytes("{\"customId\":\"" + new string('x', size) + "\"}"), "large " + size / 10_000))));

    /// <summary>
    /// Mostly a POST with the player's own ticket, so that many samples get past routing and
    /// authentication. Bodies are built as UTF-8 and re-encoded only for the utf-16 content type.
    /// The shape drops the charset, so requests that differ only in it count as one shape.
    /// </summary>
    private static readonly Gen<Request> Requests = Gen.Select(
        Gen.Frequency((8, Gen.Const(HttpMethod.Post)), (1, Gen.Const(HttpMethod.Get)), (1, Gen.Const(HttpMethod.Put)), (1, Gen.OneOf(HttpMethod.Delete, HttpMethod.Patch))),
        Gen.Frequency((6, Gen.Const(BackendRoutes.ExecuteFunction)), (2, Gen.Const(BackendRoutes.LoginWithCustomId)), (4, Gen.OneOf(Routes))),
        Gen.Frequency((6, Gen.Const("application/json")), (2, Gen.OneOf(ContentTypes))), Body,
        Gen.Frequency((6, Gen.Const(Ticket.Own)), (1, Gen.OneOf(Enum.GetValues<Ticket>()))),
        (method, route, contentType, body, ticket) => new Request(method, route, contentType, contentType.Contains("utf-16") && body.Bytes is { } utf8
            ? Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(utf8)) : body.Bytes, ticket,
            $"{method} /{route} {contentType.Split(';')[0]} {ticket} {body.Shape}"));

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Generated_requests_never_fail_the_server_and_refusals_change_nothing(Store store)
    {
        // NumberStyles.None accepts bare digits only, so a value such as "-5" or "1,000" falls
        // back to 400.
        var budget = int.TryParse(Environment.GetEnvironmentVariable("ROPE_FUZZ_REQUESTS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 400;
        await using var backend = await TestBackend.StartAsync(store);
        var tickets = new Dictionary<Ticket, string?>
        {
            [Ticket.None] = null,
            [Ticket.Garbage] = "bm90LWEtdGlja2V0",
            [Ticket.Overlong] = new string('T', 300),
        };
        // Logged in and out before the table's Other ticket is fetched, so the same player
        // supplies both a spent ticket and a live one.
        var revoked = await backend.LoginAsync("fuzz-other");
        await Calls.Await<LogoutResult>((ok, fail) => revoked.Client.Logout(ok, fail));
        tickets[Ticket.Revoked] = revoked.Ticket;
        tickets[Ticket.Other] = (await backend.LoginAsync("fuzz-other")).Ticket;
        tickets[Ticket.Own] = (await backend.LoginAsync("fuzz")).Ticket;
        // Done before the first fingerprint is taken, so these writes cannot be mistaken for a
        // change made by a refused request.
        await backend.LinkWalletAsync("fuzz", gamertag: "fuzzer");
        await backend.SetBalancesAsync("fuzz", 500, 0);

        var shapes = new HashSet<string>();
        var statuses = new SortedDictionary<int, int>();
        int sent = 0, failures = 0;
        // One thread is required: the before and after fingerprints only compare if no other
        // request runs in between, and the counters, collections and ticket table are not
        // synchronised.
        await Requests.SampleAsync(async request =>
        {
            // Taken for each request, since whether it will be refused is known only afterwards.
            var before = await backend.FingerprintAsync();
            var status = await SendAsync(backend, request, tickets[request.Ticket]);
            sent++;
            // Values are left out of a shape, so amounts of -5 and -9 both count as
            // "{amount:negative}", while 7 counts as "{amount:Number}".
            shapes.Add(request.Shape);
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            if (status >= 500)
                failures++;
            Assert.True(status < 500, $"{status} for {request.Shape}");
            // Only a refusal must leave the fingerprint untouched; an accepted request may change
            // state. After an accepted logout the ticket is replaced by a new login, so that Own
            // and Other go on standing for live sessions in later samples.
            if (status >= 400)
                Assert.Equal(before, await backend.FingerprintAsync());
            else if (request.Route == BackendRoutes.Logout && request.Ticket is Ticket.Own or Ticket.Other)
                tickets[request.Ticket] = (await backend.LoginAsync(request.Ticket == Ticket.Own ? "fuzz" : "fuzz-other")).Ticket;
        }, iter: budget, threads: 1, seed: Environment.GetEnvironmentVariable("ROPE_FUZZ_SEED") is { Length: > 0 } seed ? seed : null);

        // Catches drift that single requests would not show, as accepted requests are judged only
        // by their status until here.
        foreach (var audit in await backend.AuditAsync())
            Assert.True(audit.Balanced, audit.ToString());
        output.WriteLine($"fuzz {store}: {sent} requests, {shapes.Count} distinct shapes, {failures} answered 5xx; by status: "
            + string.Join(", ", statuses.Select(s => $"{s.Key}: {s.Value}")));
    }

    private static async Task<int> SendAsync(TestBackend backend, Request request, string? ticket)
    {
        // Connections are reused from one generated request to the next, so an answer that leaves its connection
        // unusable without saying so fails the request after it.
        using var message = new HttpRequestMessage(request.Method, new Uri(backend.BaseAddress + request.Route, UriKind.Absolute));
        // A null body sends no content at all, whereas an empty array sends content of length
        // zero.
        if (request.Body is { } body)
        {
            message.Content = new ByteArrayContent(body);
            if (request.ContentType.Length > 0)
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
        }
        // Skipping validation keeps the client from rejecting odd tickets itself, so the server
        // gets to judge them.
        if (ticket is not null)
            message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + ticket);
        // SendAsync reads the whole answer before it returns, so a reply cut off midway throws
        // here even though its status had arrived.
        using var reply = await Http.SendAsync(message);
        return (int)reply.StatusCode;
    }

    /// <summary>
    /// Needs at least as many values as keys; surplus values are ignored. The indexer lets a
    /// repeated key overwrite the earlier one where Add would throw: keys amount, state, amount
    /// with values 1, 2, 3 give amount 3 and state 2.
    /// </summary>
    private static JsonObject Object(string[] keys, JsonNode?[] values)
    {
        var result = new JsonObject();
        for (var i = 0; i < keys.Length; i++)
            result[keys[i]] = values[i]?.DeepClone();
        return result;
    }

    /// <summary>
    /// A null node stands for the JSON literal null and becomes those four bytes; a request without
    /// a body comes from its own case in Body.
    /// </summary>
    private static byte[]? Encode(JsonNode? node) => Encoding.UTF8.GetBytes(node?.ToJsonString() ?? "null");

    /// <summary>The node's structure: object keys and value kinds, three levels deep.</summary>
    private static string ShapeOf(JsonNode? node, int depth = 0) => node switch
    {
        null => "null",
        _ when depth >= 3 => node.GetValueKind().ToString(),
        JsonObject o => "{" + string.Join(",", o.Select(p => p.Key + ":" + ShapeOf(p.Value, depth + 1))) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(i => ShapeOf(i, depth + 1)).Distinct()) + "]",
        _ => node.GetValueKind() == JsonValueKind.Number && node.ToJsonString() is var text && text.Contains('-') ? "negative" : node.GetValueKind().ToString(),
    };
}
