/*
 * Follows replays from "addPoint" through the verification queue to their end as verified or
 * refused credits, with scripted workers doing the checking. Most tests fetch a player's tickets,
 * build replays from them, send them and get "pending" back, then wait on a settlements watcher
 * before comparing rows, points and books. The watcher must exist before the settlements it is to
 * count. Due times follow the server's test clock, which the tests advance by hand, so they can be
 * asserted to the millisecond. Play is measured in ticks at 60 a second: 600 ticks are ten
 * seconds.
 */
using Backend.Storage;
using Backend.Tests.Fixtures;
using VerifierStandIn;

namespace Backend.Tests;

/// <summary>
/// The verification queue behind "addPoint": pending credits verified by worker processes off the request path,
/// settled in order, no sooner than their play allows, once whatever the servers and workers do.
/// </summary>
public sealed class VerificationQueueTests
{
    private const int Players = 6;
    /// <summary>
    /// Must equal the number of tickets TicketsAsync hands out: the two-server test makes one
    /// replay per ticket and takes the last LevelsEach replays as the current player's.
    /// </summary>
    private const int LevelsEach = 8;

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Credits_settle_in_the_order_each_player_sent_them_and_a_level_already_credited_is_refused_with_its_reason_kept(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var ann = await backend.LoginAsync("ann");
        var ben = await backend.LoginAsync("ben");
        // Ann sends her levels in order, and level 1 twice (a second win of it); Ben sends level 3 before level 2.
        var annTickets = await ann.TicketsAsync();
        var benTickets = await ben.TicketsAsync();
        // Sent one at a time in this order, which the expected list below follows. Each send uses
        // a ticket of its own, even Ann's second win of level 1, so that one is refused for its
        // level and not for a reused ticket.
        var sends = new (TestPlayer Player, Ticket Ticket, int Level)[]
        {
            (ann, annTickets[0], 0), (ben, benTickets[0], 3), (ann, annTickets[1], 1), (ann, annTickets[2], 2), (ben, benTickets[1], 2),
            (ann, annTickets[3], 1), (ann, annTickets[4], 3),
        };
        // Each play lasts one second (60 ticks), so after ten minutes all of them are due and
        // nothing waits for time.
        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        using var settlements = backend.WatchSettlements();
        foreach (var (player, ticket, level) in sends)
            Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(ticket, level, ticks: 60))).Data);

        var outcomes = await settlements.WaitForAsync(sends.Length);
        var credits = await backend.ReplayCreditsAsync();

        // Ben never had level 2 credited, yet it is refused because his level 3 came first: a
        // level counts as credited once the player has reached it or a higher one. Ann's second
        // level 1 falls to the same rule, while her level 3 still passes, so a refusal does not
        // block the credits behind it.
        Assert.Equal(
            [(0, "verified", null), (3, "verified", null), (1, "verified", null), (2, "verified", null), (2, "refused", "Level 2 was already credited."),
                (1, "refused", "Level 1 was already credited."), (3, "verified", null)],
            credits.Select(c => (c.Level, c.State, c.Reason)));
        // Each player's credits were settled in the order sent.
        foreach (var player in new[] { "ann", "ben" })
        {
            // Rows name players by hashed custom id, hence HashOf. Only the order within one
            // player is compared; how Ann's and Ben's settlements interleave is left open.
            var sent = credits.Where(c => c.Player == backend.HashOf(player)).Select(c => c.Id).ToList();
            Assert.Equal(sent, outcomes.Select(o => o.CreditId).Where(sent.Contains));
        }
        Assert.Equal(new Books(4, 0, 4, 0, 4), await backend.BooksAsync("ann"));
        Assert.Equal(new Books(1, 0, 1, 0, 1), await backend.BooksAsync("ben"));
        Assert.Equal(0, await ann.PendingAsync());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_credit_comes_no_sooner_than_its_play_allows_and_waits_pending_until_then(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("speedy");
        // The base for the due times below: they count from the issue of the tickets, not from the
        // sending.
        var issued = backend.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var tickets = await player.TicketsAsync();
        using var settlements = backend.WatchSettlements();

        // Two levels of ten seconds each, sent at once, two seconds after the tickets were handed out.
        backend.Clock.Advance(TimeSpan.FromSeconds(2));
        foreach (var level in new[] { 0, 1 })
            Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(tickets[level], level, ticks: 600))).Data);
        // A Pending outcome means the queue has looked at the credit and put it back. Waiting for
        // it keeps the zero points below from passing merely because nothing had run yet.
        await settlements.WaitForAsync(1, ReplayCreditState.Pending);
        Assert.Equal((0, 2), (await player.PointsAsync(), await player.PendingAsync()));
        // 600 ticks make 10,000 ms from the issue; counted from the sending two seconds later it
        // would be 12,000.
        Assert.Equal(issued + 10_000, (await backend.ReplayCreditsAsync())[0].NotBefore);

        // Two seconds and eight make ten, exactly the due time: a credit settles at that moment,
        // not only after it.
        backend.Clock.Advance(TimeSpan.FromSeconds(8));
        await settlements.WaitForAsync(1, ReplayCreditState.Verified);
        // The count runs from the start of the watch: the first Pending was the first level's,
        // this second one is the second level's.
        await settlements.WaitForAsync(2, ReplayCreditState.Pending);
        Assert.Equal((1, 1), (await player.PointsAsync(), await player.PendingAsync()));
        // The second level's play follows the first's on the play clock, not the ticket's issue: it is due ten seconds later.
        Assert.Equal(issued + 20_000, (await backend.ReplayCreditsAsync())[1].NotBefore);

        backend.Clock.Advance(TimeSpan.FromSeconds(10));
        await settlements.WaitForAsync(2, ReplayCreditState.Verified);
        Assert.Equal((2, 0), (await player.PointsAsync(), await player.PendingAsync()));
        Assert.Equal(new Books(2, 0, 2, 0, 2), await backend.BooksAsync("speedy"));
        // The clock stands still between advances, so each credit is settled at exactly its due
        // time.
        Assert.Equal([issued + 10_000, issued + 20_000], (await backend.ReplayCreditsAsync()).Select(c => c.SettledAt!.Value));
    }

    public static TheoryData<Store, Act, string, string?, int> WorkerActs()
    {
        // what the worker does, the credit's end, its reason, how often a worker was asked
        var acts = new TheoryData<Store, Act, string, string?, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            // A worker that gives an answer, even a refusal, is asked once. Only a crash or a hang
            // earns a second request, so CrashFirst and HangFirst end verified after two and
            // CrashAlways is refused after two.
            acts.Add(store, Act.Confirm, "verified", null, 1);
            acts.Add(store, Act.Refuse, "refused", StandInScript.Refusal, 1);
            // Only the start of the reason is given, as the state's name follows it; the test
            // therefore compares with StartsWith.
            acts.Add(store, Act.EndElsewhere, "refused", "The replay's play ended at step 60 in state ", 1);
            acts.Add(store, Act.CrashFirst, "verified", null, 2);
            acts.Add(store, Act.HangFirst, "verified", null, 2);
            acts.Add(store, Act.CrashAlways, "refused", "The verifier failed on this replay twice: it stopped.", 2);
        }
        return acts;
    }

    [SkippableTheory, MemberData(nameof(WorkerActs))]
    public async Task A_worker_that_breaks_on_a_replay_is_replaced_and_asked_once_more_then_the_replay_is_refused(
        Store store, Act act, string state, string? reason, int requests)
    {
        // The short timeout lets HangFirst be given up after a second.
        await using var backend = await TestBackend.StartAsync(store, o => o with { VerifierTimeout = TimeSpan.FromSeconds(1) });
        var player = await backend.LoginAsync("acted");
        using var settlements = backend.WatchSettlements();

        var replay = await player.PlayAsync(backend, 0, act, ticks: 60);
        await settlements.WaitForAsync(1, state);
        // The pool goes on verifying on its new workers.
        await player.PlayAsync(backend, 1, ticks: 60);
        // The watcher counts verified credits from the start, so the second play is the second one
        // if the first was verified, and the first one if that was refused.
        await settlements.WaitForAsync(state == "verified" ? 2 : 1, "verified");

        var credit = (await backend.ReplayCreditsAsync())[0];
        Assert.Equal(state, credit.State);
        if (reason is null)
            Assert.Null(credit.Reason);
        else
            Assert.StartsWith(reason, credit.Reason, StringComparison.Ordinal);
        // The worker requests are looked up by the replay's own bytes, so those for the second
        // play do not count here.
        Assert.Equal(requests, TestBackend.VerifierRequests(replay));
        Assert.Equal(state == "verified" ? 2 : 1, await player.PointsAsync());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Pending_credits_survive_a_restart_and_the_next_server_settles_them(Store store)
    {
        var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("patient");
        var tickets = await player.TicketsAsync();
        // The watcher is scoped to this block, so it is gone before its server is disposed.
        using (var settlements = backend.WatchSettlements())
        {
            // Three levels of a minute each, sent before a minute has passed: the first waits for its time.
            for (var level = 0; level < 3; level++)
                Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(tickets[level], level, ticks: 3600))).Data);
            // Makes sure the queue has taken up the first credit and put it back, so the restart
            // meets a credit already examined as well as ones still waiting their turn.
            await settlements.WaitForAsync(1, ReplayCreditState.Pending);
        }
        await backend.DisposeAsync();

        await using var restarted = await TestBackend.StartAsync(backend.Options);
        var again = await restarted.LoginAsync("patient");
        Assert.Equal((0, 3), (await again.PointsAsync(), await again.PendingAsync()));
        using var next = restarted.WatchSettlements();
        // The plays follow one another, a minute each (3600 ticks), so the third is due only after
        // three minutes. The watcher is already listening when the clock moves.
        restarted.Clock.Advance(TimeSpan.FromMinutes(3));
        await next.WaitForAsync(3, ReplayCreditState.Verified);

        Assert.Equal((3, 0), (await again.PointsAsync(), await again.PendingAsync()));
        Assert.Equal([0, 1, 2], (await restarted.ReplayCreditsAsync()).Where(c => c.State == "verified").Select(c => c.Level));
        Assert.Equal(new Books(3, 0, 3, 0, 3), await restarted.BooksAsync("patient"));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_flood_is_answered_429_or_503_while_other_players_calls_still_answer(Store store)
    {
        // The numbers meet on purpose: the flooder's eight sends fill five places and get 429 for
        // three, then the second player takes the three places left of eight and gets 503 on the
        // fourth.
        await using var backend = await TestBackend.StartAsync(store, o => o with { PendingCreditsPerPlayer = 5, VerificationQueueLimit = 8 });
        var flooder = await backend.LoginAsync("flooder");
        var second = await backend.LoginAsync("second");
        var bystander = await backend.LoginAsync("bystander");
        var flooderTickets = await flooder.TicketsAsync();
        var secondTickets = await second.TicketsAsync();

        // Levels of almost half an hour each, sent at once: none is due, so all wait.
        var flood = flooderTickets.Select((ticket, level) => Send(flooder, Attempts.Replay(ticket, level, ticks: 100_000))).ToList();
        // Started before the flood is awaited, so these calls compete with it.
        var bystanderCalls = Enumerable.Range(0, 8).Select(_ => bystander.CallAsync("getPoints")).ToList();
        var flooded = await Task.WhenAll(flood);
        var queued = new List<(int Status, string Error)>();
        // Sent one by one after the flood has ended, so the places run out in a known order and
        // the answers can be compared as a list.
        foreach (var (ticket, level) in secondTickets.Take(4).Select((t, i) => (t, i)))
            queued.Add(await Send(second, Attempts.Replay(ticket, level, ticks: 100_000)));

        Assert.Equal((5, 3), (flooded.Count(r => r.Status == 200), flooded.Count(r => r is (429, "rate_limited"))));
        Assert.Equal([(200, ""), (200, ""), (200, ""), (503, "queue_full")], queued);
        Assert.All(await Task.WhenAll(bystanderCalls), reply => Assert.Equal(new("getPoints", true, "0"), reply));
        // A full queue stops new credits but not the handing out of tickets.
        Assert.Equal(8, (await bystander.TicketsAsync()).Count);
        Assert.Equal((5, 3), (await flooder.PendingAsync(), await second.PendingAsync()));
        // Five and three accepted sends make eight rows: the refused ones left nothing in the
        // store.
        Assert.Equal(8, (await backend.ReplayCreditsAsync()).Count);
    }

    [SkippableFact]
    public async Task Two_servers_on_one_postgres_store_verify_and_credit_each_replay_once()
    {
        // The first server verifies one replay at a time, the second three, and every check keeps a worker busy for a
        // tenth of a second: the first cannot take every claim before the second comes to take its share.
        var first = await TestBackend.StartAsync(Store.Postgres, o => o with { VerifierWorkers = 1 });
        await using var _ = first;
        await using var secondServer = await TestBackend.StartAsync(first.Options with { VerifierWorkers = 3 });
        // Listens to both servers' queues, so a replay settled on each of them would be counted
        // twice.
        using var settlements = new Settlements(first.Verification, secondServer.Verification);
        var replays = new List<byte[]>();
        var players = new List<TestPlayer>();
        for (var i = 0; i < Players; i++)
        {
            // Each player's calls alternate between the two servers.
            var onFirst = await first.LoginAsync("shared-" + i);
            var onSecond = await secondServer.LoginAsync("shared-" + i);
            players.Add(onFirst);
            var tickets = await onFirst.TicketsAsync();
            replays.AddRange(tickets.Select((ticket, level) => Attempts.Replay(ticket, level, Act.Slow, ticks: 30)));
            // Eight plays of 30 ticks take four seconds in a row, so five seconds make all of them
            // due.
            first.Clock.Advance(TimeSpan.FromSeconds(5));
            // The list grows with each player, so only its last eight are this player's, and their
            // index is the level: even levels go to the first server, odd ones to the second.
            foreach (var (replay, level) in replays.TakeLast(LevelsEach).Select((r, l) => (r, l)))
                Assert.Equal("addPoint", (await (level % 2 == 0 ? onFirst : onSecond).SendAsync(replay)).Type);
        }

        await settlements.WaitForAsync(Players * LevelsEach, ReplayCreditState.Verified);

        // Exactly 48 outcomes: a credit settled twice, or put back as pending on the way, would
        // raise the count.
        Assert.Equal(Players * LevelsEach, settlements.All.Count);
        // The worker requests show that neither server verified a replay the other had already
        // checked.
        Assert.All(replays, replay => Assert.Equal(1, TestBackend.VerifierRequests(replay)));
        for (var i = 0; i < Players; i++)
            Assert.Equal(new Books(LevelsEach, 0, LevelsEach, 0, LevelsEach), await first.BooksAsync("shared-" + i));
        Assert.All(await first.ReplayCreditsAsync(), c => Assert.Equal("verified", c.State));
        // Both servers took part.
        Assert.InRange(settlements.CountFrom(first.Verification), 1, Players * LevelsEach - 1);
    }

    /// <summary>
    /// Turns a refusal into a value, so a test can count and compare answers. Only BackendFailure
    /// is caught; any other exception still fails the test.
    /// </summary>
    private static async Task<(int Status, string Error)> Send(TestPlayer player, byte[] replay)
    {
        try
        {
            await player.SendAsync(replay);
            return (200, "");
        }
        catch (BackendFailure failure)
        {
            return (failure.Error.HttpStatus, failure.Error.Error);
        }
    }
}
