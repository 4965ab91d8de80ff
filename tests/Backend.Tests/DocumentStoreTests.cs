/*
 * Sends raw HTTP requests to the db/ routes and compares status, error and body, then looks at
 * what the database holds. A login gives the ticket, and linking a wallet gives the player the
 * gamer tag that decides which document is theirs. The first test follows an owner through write,
 * replace and read on both stores. The second runs a table of refused requests on SQLite and
 * requires the database fingerprint to stay the same.
 */
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>The JSON document store: a player writes and reads only the document named by their wallet account's gamer tag.</summary>
public sealed class DocumentStoreTests
{
    private const string User = """{"GamerTag":"a/b","Email":"ab@example.com"}""";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_owner_writes_replaces_and_reads_the_document_of_a_tag_holding_a_slash_as_one_name(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var owner = await backend.LoginAsync("owner");
        await backend.LinkWalletAsync("owner", gamertag: "a/b");
        const string replacement = """{"GamerTag":"a/b","Email":"new@example.com"}""";

        // %2F keeps the slash inside one path segment; a plain slash would make it a nested path,
        // which the refusals below expect to be 404.
        Assert.Equal((200, "", User), await backend.SendRawAsync(HttpMethod.Put, "db/a%2Fb.json", User, owner.Ticket));
        Assert.Equal((200, "", replacement), await backend.SendRawAsync(HttpMethod.Put, "db/a%2Fb.json", replacement, owner.Ticket));

        Assert.Equal((200, "", replacement), await backend.SendRawAsync(HttpMethod.Get, "db/a%2Fb.json", null, owner.Ticket));
        // A single row proves that the second PUT replaced the first. The name is stored decoded
        // and without the .json ending.
        var rows = await backend.ReadAsync(connection => connection.QueryAsync<(string, string)>("SELECT name, body FROM documents"));
        Assert.Equal([("a/b", replacement)], rows);
    }

    /// <summary>
    /// Columns are method, route, body, ticket kind, expected status and expected error. Live is
    /// the ticket of the player tagged "zed", so the a/b rows reach for someone else's document
    /// while the zed.json rows get past ownership and fail for another reason. The oversized body
    /// is 4,110 bytes: 4,100 letters plus 10 of JSON around them. In z%65d%252F, %65 is "e" and %25
    /// is "%", so decoding twice would give a different name, "zed/".
    /// </summary>
    public static TheoryData<HttpMethod, string, string?, TicketKind, int, string> Refusals() => new()
    {
        { HttpMethod.Put, "db/a%2Fb.json", User, TicketKind.None, 401, "missing_session" },
        { HttpMethod.Put, "db/a%2Fb.json", User, TicketKind.Unknown, 401, "invalid_session" },
        { HttpMethod.Put, "db/a%2Fb.json", User, TicketKind.Live, 403, "not_your_document" }, // the other player's
        { HttpMethod.Get, "db/a%2Fb.json", null, TicketKind.Live, 403, "not_your_document" },
        { HttpMethod.Put, "db/zed.json", "{\"pad\":\"" + new string('x', 4100) + "\"}", TicketKind.Live, 413, "body_too_large" },
        { HttpMethod.Put, "db/zed.json", "[1,2]", TicketKind.Live, 400, "invalid_request" },
        { HttpMethod.Put, "db/zed.json", "\"text\"", TicketKind.Live, 400, "invalid_request" },
        { HttpMethod.Put, "db/zed.json", "{\"GamerTag\":", TicketKind.Live, 400, "malformed_json" },
        { HttpMethod.Put, "db/zed.json", null, TicketKind.Live, 415, "unsupported_media_type" },
        { HttpMethod.Get, "db/zed.json", null, TicketKind.Live, 404, "not_found" }, // nothing written yet
        { HttpMethod.Put, "db/z%65d%252F.json", User, TicketKind.Live, 403, "not_your_document" }, // decoded once: "zed%2F"
        { HttpMethod.Put, "db/a/b.json", User, TicketKind.Live, 404, "not_found" }, // a nested path is no document
        { HttpMethod.Put, "db/%07.json", User, TicketKind.Live, 400, "invalid_argument" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task Bad_document_requests_get_their_4xx_and_write_nothing(HttpMethod method, string route, string? body, TicketKind ticket, int status, string error)
    {
        await using var backend = await TestBackend.StartAsync(Store.Sqlite);
        await backend.LoginAsync("owner");
        await backend.LinkWalletAsync("owner", "wallet-owner", "a/b");
        // Both players need a linked wallet: "owner" makes a/b a tag that belongs to somebody, and
        // "other" holds zed.
        var other = await backend.LoginAsync("other");
        await backend.LinkWalletAsync("other", "wallet-other", "zed");
        // The Unknown ticket is a fixed string that comes from neither login; None sends no
        // ticket.
        var tickets = new Dictionary<TicketKind, string?> { [TicketKind.None] = null, [TicketKind.Unknown] = "bm90LWEtdGlja2V0", [TicketKind.Live] = other.Ticket };
        // Taken after the logins and wallet links, which write to the database themselves, so a
        // later difference can only come from the refused request.
        var before = await backend.FingerprintAsync();

        var (gotStatus, gotError, _) = await backend.SendRawAsync(method, route, body, tickets[ticket]);

        Assert.Equal((status, error), (gotStatus, gotError));
        Assert.Equal(before, await backend.FingerprintAsync());
    }
}
