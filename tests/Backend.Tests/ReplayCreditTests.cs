/*
 * Sends recorded plays to the server as addPoint calls and checks what they earn, on SQLite and on
 * Postgres. A player first asks for tickets, each an id with a seed; Attempts.Replay builds a
 * replay around one, and an accepted replay is answered "pending" until the verifier settles it.
 * The refusal tests take a fingerprint of the store before the bad call and compare it afterwards,
 * while the others check resends and the ticket list. Tests that need a settled credit open a
 * settlement watch first and wait on it before they look at the results.
 */
using Backend.Storage;
using Backend.Tests.Fixtures;
using Replays;

namespace Backend.Tests;

/// <summary>
/// "getAttempts", "addPoint" with a replay and "getPendingPoints" on the request path: a won level's credit is stored
/// pending for the verifier, and everything else a client may send in its place is refused and changes nothing.
/// </summary>
public sealed class ReplayCreditTests
{
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_fresh_player_calling_addPoint_without_a_replay_gets_nothing_and_the_clear_refusal(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("straight-caller");
        var before = await backend.FingerprintAsync();

        // Sent both raw and through the client: the raw reply shows the status and code on the
        // wire, the client's exception also the message that goes with them.
        var (status, error, body) = await backend.SendRawAsync(HttpMethod.Post, "client/execute-function",
            """{"functionName":"addPoint","functionParameter":{"amount":1}}""", player.Ticket);
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.AmountAsync("addPoint", 1));

        Assert.Equal((400, "replay_required", ""), (status, error, body));
        Assert.Equal(("replay_required", "A level's sat is credited for its recorded play; this game sent none."),
            (refused.Error.Error, refused.Error.ErrorMessage));
        Assert.Equal(0, await player.PointsAsync());
        Assert.Equal(before, await backend.FingerprintAsync());
    }

    public enum Refusal
    {
        NoReplay,
        Garbage,
        NotBase64,
        OverTheSizeLimit,
        AnotherBuild,
        TicketNeverIssued,
        AnotherPlayersTicket,
        TicketUsedByAnotherReplay,
        AnotherSeed,
        ClaimedLoss,
    }

    /// <summary>
    /// Ten refusals on two stores make twenty cases. The status tells the kinds apart: 413 for
    /// size, 409 for another build and 400 for the rest, where only a missing replay has its own
    /// code.
    /// </summary>
    public static TheoryData<Store, Refusal, int, string> Refusals()
    {
        var cases = new TheoryData<Store, Refusal, int, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, Refusal.NoReplay, 400, "replay_required");
            cases.Add(store, Refusal.Garbage, 400, "invalid_replay");
            cases.Add(store, Refusal.NotBase64, 400, "invalid_replay");
            cases.Add(store, Refusal.OverTheSizeLimit, 413, "invalid_replay");
            cases.Add(store, Refusal.AnotherBuild, 409, "update_required");
            cases.Add(store, Refusal.TicketNeverIssued, 400, "invalid_replay");
            cases.Add(store, Refusal.AnotherPlayersTicket, 400, "invalid_replay");
            cases.Add(store, Refusal.TicketUsedByAnotherReplay, 400, "invalid_replay");
            cases.Add(store, Refusal.AnotherSeed, 400, "invalid_replay");
            cases.Add(store, Refusal.ClaimedLoss, 400, "invalid_replay");
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(Refusals))]
    public async Task A_replay_that_fails_the_cheap_checks_is_refused_and_credits_nothing(Store store, Refusal refusal, int status, string error)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("claimant");
        var other = await backend.LoginAsync("someone-else");
        var tickets = await player.TicketsAsync();
        var ticket = tickets[0];
        // Opened before the first send, so that its settlement falls inside the watch.
        using var settlements = backend.WatchSettlements();
        if (refusal == Refusal.TicketUsedByAnotherReplay)
            Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(ticket, level: 0))).Data);
        backend.Clock.Advance(TimeSpan.FromMinutes(5));
        // The ticket's first replay is credited before the store is read, so the refusal alone is what the books compare.
        if (refusal == Refusal.TicketUsedByAnotherReplay)
            await settlements.WaitForAsync(1, ReplayCreditState.Verified);
        // Each arm aims at one check and keeps the rest plausible: the unknown ticket carries a
        // real seed, and the used ticket comes with another level, since the identical replay
        // would count as a resend and be answered as a success.
        var argument = refusal switch
        {
            Refusal.NoReplay => (object)new { amount = 1 },
            Refusal.Garbage => Argument([.. "not a replay at all"u8]),
            Refusal.NotBase64 => new { amount = 1, replay = "#!not base64!#" },
            // Inputs enough to pass the format's byte limit by a little.
            Refusal.OverTheSizeLimit => Argument(Attempts.Replay(ticket, 0, inputs: ReplayLimits.MaxBytes / 10)),
            Refusal.AnotherBuild => Argument(Attempts.Replay(ticket, 0, build: new string('e', 64))),
            Refusal.TicketNeverIssued => Argument(Attempts.Replay(new Ticket("AAAAAAAAAAAAAAAAAAAAAA", ticket.Seed), 0)),
            Refusal.AnotherPlayersTicket => Argument(Attempts.Replay((await other.TicketsAsync())[0], 0)),
            Refusal.TicketUsedByAnotherReplay => Argument(Attempts.Replay(ticket, level: 1)),
            Refusal.AnotherSeed => Argument(Attempts.Replay(ticket, 0, seed: unchecked(ticket.Seed + 1))),
            _ => Argument(Attempts.Replay(ticket, 0, outcome: ReplayOutcome.Lost)),
        };
        // Must follow the switch, because asking for the other player's tickets can issue and
        // store them.
        var before = await backend.FingerprintAsync();

        var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("addPoint", argument));

        Assert.Equal((status, error), (refused.Error.HttpStatus, refused.Error.Error));
        // Compared before the next ticket request, which replaces a used ticket and so may write
        // to the store.
        Assert.Equal(before, await backend.FingerprintAsync());
        var used = refusal == Refusal.TicketUsedByAnotherReplay ? 1 : 0;
        // A refusal spends no ticket, so the same eight come back. Where the first was used, the
        // seven left are compared with the first seven of the new list, whose eighth is a fresh
        // one.
        Assert.Equal(tickets.Skip(used), (await player.TicketsAsync()).Take(tickets.Count - used));
        Assert.Equal(used, (await backend.ReplayCreditsAsync()).Count);
        Assert.Equal(0, await other.PointsAsync());
        // With a used ticket the first replay has earned its own credit, so zero points is
        // expected only in the other cases.
        if (used == 0)
            Assert.Equal(0, await player.PointsAsync());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_same_replay_sent_many_times_at_once_from_two_sessions_is_one_credit(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("resender");
        var secondSession = await backend.LoginAsync("resender");
        var tickets = await player.TicketsAsync();
        var replays = tickets.Take(3).Select((ticket, level) => Attempts.Replay(ticket, level)).ToList();
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        using var settlements = backend.WatchSettlements();

        // The levels go in order, each sent eight times at once.
        var replies = new List<Backend.Functions.ResponseData>();
        // Eight sends race, split evenly between the sessions, and all must be answered before the
        // next level goes, which gives 24 replies for three replays.
        foreach (var replay in replays)
            replies.AddRange(await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? player : secondSession).SendAsync(replay))));
        await settlements.WaitForAsync(3, "verified");
        var again = await player.SendAsync(replays[0]);

        // Either word is right while the sends race with the verifier; the resend after settlement
        // must say "verified".
        Assert.All(replies, reply => Assert.True(reply is { Type: "addPoint", Success: true, Data: "pending" or "verified" }, reply.ToString()));
        Assert.Equal(new("addPoint", true, "verified"), again);
        Assert.Equal(new Books(3, 0, 3, 0, 3), await backend.BooksAsync("resender"));
        Assert.Equal([0, 1, 2], (await backend.ReplayCreditsAsync()).Select(c => c.Level));
        // One verifier request per replay, although each was sent eight times and the first one
        // nine.
        Assert.All(replays, replay => Assert.Equal(1, TestBackend.VerifierRequests(replay)));
        // Three of the eight tickets are spent, so the five old ones lead the list, ahead of their
        // replacements.
        Assert.Equal(tickets.Skip(3), (await player.TicketsAsync()).Take(5));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_player_holds_eight_unused_tickets_of_their_own_oldest_first(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("ticket-holder");
        var other = await backend.LoginAsync("ticket-neighbour");

        // Six first requests at once must agree on one set of eight, not issue a set each.
        var asked = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => player.TicketsAsync()));
        var first = asked[0];
        backend.Clock.Advance(TimeSpan.FromSeconds(20));
        Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(first[0], 0))).Data);
        var topped = await player.TicketsAsync();
        var theirs = await other.TicketsAsync();

        Assert.All(asked, tickets => Assert.Equal(first, tickets));
        Assert.Equal(8, first.Count);
        Assert.All(first, t => Assert.Matches("^[A-Za-z0-9_-]{22}$", t.Id));
        Assert.Equal(8, first.Select(t => t.Id).Distinct().Count());
        // Two seeds may coincide by chance, so a single difference among the eight is enough.
        Assert.True(first.Select(t => t.Seed).Distinct().Count() > 1, "the seeds are drawn, not fixed");
        // Using the oldest ticket moves the other seven up and puts one new ticket at the end.
        Assert.Equal(first.Skip(1), topped.Take(7));
        Assert.DoesNotContain(topped[7], first);
        Assert.Empty(theirs.Select(t => t.Id).Intersect(topped.Select(t => t.Id).Concat(first.Select(t => t.Id))));
        // Only this player sent a replay, so the count, returned as text, is 1 here and 0 for the
        // neighbour.
        Assert.Equal(new("getPendingPoints", true, "1"), await player.CallAsync("getPendingPoints"));
        Assert.Equal(new("getPendingPoints", true, "0"), await other.CallAsync("getPendingPoints"));
    }

    /// <summary>
    /// The property names become the JSON fields of the call's parameter, so renaming them changes
    /// what the server reads.
    /// </summary>
    private static object Argument(byte[] replay) => new { amount = 1, replay = Convert.ToBase64String(replay) };
}
