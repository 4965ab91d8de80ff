/*
 * Checks revocation of cached tickets, first between running servers and then on the cache alone.
 * The server tests let two servers on one store accept the same ticket, log out on one and repeat
 * the call. One of them moves the other server's test clock by the cache lifetime; the other polls
 * in real time, since there the news must arrive through PostgreSQL. The last theory drives a bare
 * SessionCache through steps, with times passed in by hand, and looks at what Find returns.
 */
using System.Diagnostics;
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>
/// Tickets trusted from memory still stop working when revoked: at once on the server that logged out; on another
/// server, as soon as it hears of the revocation (PostgreSQL), else within the cache lifetime.
/// </summary>
public sealed class SessionCacheTests
{
    private const string Call = "client/execute-function";
    private const string Body = """{"functionName":"getPoints"}""";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_logout_counts_at_once_here_and_within_the_cache_lifetime_on_a_server_sharing_the_store(Store store)
    {
        var lifetime = TimeSpan.FromSeconds(10);
        await using var here = await TestBackend.StartAsync(store, o => o with { SessionCacheLifetime = lifetime });
        // The second server takes over both the path and the connection string, so the same lines
        // share the store whichever kind it is.
        await using var there = await TestBackend.StartAsync(store, o => o with
        {
            SessionCacheLifetime = lifetime,
            DatabasePath = here.Options.DatabasePath,
            PostgresConnectionString = here.Options.PostgresConnectionString,
        });
        var player = await here.LoginAsync("two-servers");
        Assert.Equal((200, ""), await here.PostRawAsync(Call, Body, player.Ticket));
        // Both servers have now accepted the ticket, so the later refusals concern a ticket each
        // of them already knew.
        Assert.Equal((200, ""), await there.PostRawAsync(Call, Body, player.Ticket));

        await Calls.Await<LogoutResult>((ok, fail) => player.Client.Logout(ok, fail));

        Assert.Equal((401, "invalid_session"), await here.PostRawAsync(Call, Body, player.Ticket));
        // Only the other server's clock moves, and by exactly the lifetime: an entry of that age
        // must already count as expired. The first server refused with no time passing.
        there.Clock.Advance(lifetime);
        Assert.Equal((401, "invalid_session"), await there.PostRawAsync(Call, Body, player.Ticket));
    }

    [SkippableFact]
    public async Task A_logout_on_one_server_is_refused_by_another_on_the_PostgreSQL_store_within_100_ms()
    {
        await using var here = await TestBackend.StartAsync(Store.Postgres);
        await using var there = await TestBackend.StartAsync(here.Options);
        // Until it hears revocations the other server trusts no cached ticket; once it does, it caches this one.
        for (var wait = Stopwatch.StartNew(); there.Sessions.Spell % 2 != 0; await Task.Delay(10))
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "the other server never began to hear revocations");
        // The loop above ended on an even Spell, the state in which the server hears revocations;
        // an odd one means it is deaf.
        var player = await here.LoginAsync("heard");
        Assert.Equal((200, ""), await there.PostRawAsync(Call, Body, player.Ticket));
        // Proves that the ticket is answered from memory before the logout. Without this, a server
        // that read the store on every call would pass the test too.
        Assert.NotNull(there.Sessions.Find(Backend.Accounts.SessionTickets.Hash(player.Ticket), there.Clock.GetUtcNow().ToUnixTimeMilliseconds())?.Player);

        await Calls.Await<LogoutResult>((ok, fail) => player.Client.Logout(ok, fail));
        var refused = Stopwatch.StartNew();
        var reply = await there.PostRawAsync(Call, Body, player.Ticket);
        // The five-second bound ends the polling if the revocation is never heard; the 100 ms are
        // judged afterwards.
        while (reply.Status == 200 && refused.Elapsed < TimeSpan.FromSeconds(5))
            reply = await there.PostRawAsync(Call, Body, player.Ticket);

        Assert.Equal((401, "invalid_session"), reply);
        Assert.True(refused.Elapsed < TimeSpan.FromMilliseconds(100), $"refused after {refused.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// LookUp and Remember are separate steps because a server reads the store between them, and
    /// the cache may go deaf in that gap.
    /// </summary>
    public enum Step
    {
        LookUp,
        Remember,
        Deafen,
        Hear,
        Revoke,
    }

    /// <summary>A cache that hears revocations, driven step by step: whether it then answers the ticket from memory.</summary>
    public static TheoryData<string, Step[], bool> DeafSpells() => new()
    {
        { "deaf from the start", [Step.LookUp, Step.Remember], false },
        { "hearing", [Step.Hear, Step.LookUp, Step.Remember], true },
        { "gone deaf after caching", [Step.Hear, Step.LookUp, Step.Remember, Step.Deafen], false },
        { "hearing again after going deaf", [Step.Hear, Step.LookUp, Step.Remember, Step.Deafen, Step.Hear], false },
        { "lookup begun before going deaf, kept after hearing again", [Step.Hear, Step.LookUp, Step.Deafen, Step.Hear, Step.Remember], false },
        { "looked up again once hearing again", [Step.Hear, Step.LookUp, Step.Deafen, Step.Hear, Step.LookUp, Step.Remember], true },
        { "revoked, then looked up while deaf", [Step.Hear, Step.Revoke, Step.Deafen, Step.LookUp, Step.Remember], true },
    };

    /// <summary>
    /// In the case "lookup begun before going deaf, kept after hearing again", LookUp notes the
    /// spell, then Deafen and Hear pass, and Remember hands in the old spell. Find must return
    /// nothing, since a logout during the deaf time could have been missed. Looking up again first,
    /// as the next case does, notes the current spell and makes the entry count.
    /// </summary>
    [Theory, MemberData(nameof(DeafSpells))]
    public void A_cache_trusts_only_tickets_looked_up_while_it_hears_revocations(string name, Step[] steps, bool answersFromMemory)
    {
        const string hash = "ticket";
        // With a lifetime of a minute, an expiry at 1,000,000 ms and a look at 1 ms, no time limit
        // can decide a case: only the steps do.
        var cache = new Backend.Accounts.SessionCache(TimeSpan.FromMinutes(1), hearsRevocations: true);
        var player = new Backend.Storage.PlayerKey { Id = 1, PublicId = "P1" };
        // Holds what LookUp noted until Remember needs it, so a case must list LookUp before
        // Remember.
        var spell = -1;
        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.LookUp: spell = cache.Spell; break;
                case Step.Remember: cache.Remember(hash, player, expiresAt: 1_000_000, now: 0, spell); break;
                case Step.Deafen: cache.Deafen(); break;
                case Step.Hear: cache.Hear(); break;
                case Step.Revoke: cache.Revoke(hash, now: 0); break;
            }
        }

        // Find has three answers: no entry means the store must be asked, an entry with a player
        // means the ticket is good, and an entry without a player means it is revoked.
        var entry = cache.Find(hash, now: 1);
        // A revoked ticket is answered from memory as revoked, deaf or not.
        var expected = steps.Contains(Step.Revoke) ? (true, (Backend.Storage.PlayerKey?)null) : (answersFromMemory, answersFromMemory ? player : null);
        Assert.True(expected == (entry is not null, entry?.Player), name);
    }
}
