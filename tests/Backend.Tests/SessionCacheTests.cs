/*
 * Runs two servers over one store, logs a player out through the first and posts the same ticket
 * to both. The first must refuse it straight away, while the second is checked once its own clock
 * has moved on by the cache lifetime. The posts compare bare status and error code, so a refusal
 * must be the 401 for a dead session and not some other failure.
 */
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>Tickets trusted from memory still stop working when revoked: at once on the server that logged out, within the cache lifetime on another.</summary>
public sealed class SessionCacheTests
{
    private const string Call = "client/execute-function";
    private const string Body = """{"functionName":"getPoints"}""";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_logout_counts_at_once_here_and_within_the_cache_lifetime_on_a_server_sharing_the_store(Store store)
    {
        var lifetime = TimeSpan.FromSeconds(10);
        await using var here = await TestBackend.StartAsync(store, o => o with { SessionCacheLifetime = lifetime });
        await using var there = await TestBackend.StartAsync(store, o => o with
        {
            SessionCacheLifetime = lifetime,
            DatabasePath = here.Options.DatabasePath,
            PostgresConnectionString = here.Options.PostgresConnectionString,
        });
        var player = await here.LoginAsync("two-servers");
        Assert.Equal((200, ""), await here.PostRawAsync(Call, Body, player.Ticket));
        // This post lets the second server take the ticket into memory before the logout; without
        // it the last assertion would not involve a remembered ticket.
        Assert.Equal((200, ""), await there.PostRawAsync(Call, Body, player.Ticket));

        await Calls.Await<LogoutResult>((ok, fail) => player.Client.Logout(ok, fail));

        Assert.Equal((401, "invalid_session"), await here.PostRawAsync(Call, Body, player.Ticket));
        // Advancing by exactly the lifetime means an entry must count as expired at the limit
        // itself, not just past it.
        there.Clock.Advance(lifetime);
        Assert.Equal((401, "invalid_session"), await there.PostRawAsync(Call, Body, player.Ticket));
    }
}
