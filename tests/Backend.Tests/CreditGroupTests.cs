/*
 * Runs a real server over each store with a manual clock and checks how the credit allowance
 * limits verified credits. Both tests take the same path: log in, fetch tickets, move the clock
 * past the play time, send replays, wait for the queue's outcomes, then compare the stored books.
 * The watcher must exist before the first replay is sent, because it counts only outcomes raised
 * after it subscribes.
 */
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>Verified credits of many players settled together: each player's books, allowance and score come out as if credited one by one.</summary>
public sealed class CreditGroupTests
{
    private const int Players = 12;
    private const int LevelsEach = 10;
    private const int Allowance = 8;

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Credits_of_many_players_settled_together_keep_each_players_books_allowance_and_score(Store store)
    {
        // The allowance hardly refills: each player's first eight credits are made, the ninth waits for it.
        await using var backend = await TestBackend.StartAsync(store, o => o with { CreditBurst = Allowance, CreditRefillPerMinute = 0.001, VerifierWorkers = 6 });
        var players = new TestPlayer[Players];
        for (var i = 0; i < Players; i++)
            players[i] = await backend.LoginAsync("group-" + i);
        var tickets = await Task.WhenAll(players.Select(p => p.TicketsAsync()));
        // Each 60-tick replay claims one second of play, so ten minutes makes play time no
        // obstacle for tickets already held, leaving the allowance as the limit.
        backend.Clock.Advance(TimeSpan.FromMinutes(10));
        using var settlements = backend.WatchSettlements();

        // Players send in parallel so their credits can overlap, but each player's levels go one
        // after another: a level at or below the last credited one is refused.
        await Task.WhenAll(players.Select(async (player, i) =>
        {
            for (var level = 0; level < LevelsEach; level++)
            {
                var ticket = level < tickets[i].Count ? tickets[i][level] : (await player.TicketsAsync())[0];
                Assert.Equal("pending", (await player.SendAsync(Attempts.Replay(ticket, level, ticks: 60))).Data);
            }
        }));
        await settlements.WaitForAsync(Players * Allowance, "verified");
        // Waits for at least one "pending" outcome per player on average, so the checks below run
        // after credits have met the empty allowance.
        await settlements.WaitForAsync(Players, "pending");

        for (var i = 0; i < Players; i++)
        {
            // Eight ledger rows for eight sats: merging a player's credits into one row would fail
            // here even with the right balance.
            Assert.Equal(new Books(Allowance, 0, Allowance, 0, Allowance), await backend.BooksAsync("group-" + i));
            Assert.Equal(Allowance, await ScoreAsync(backend, "group-" + i));
            Assert.Equal(LevelsEach - Allowance, await players[i].PendingAsync());
        }
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_partly_refilled_allowance_is_stored_exactly_and_binds_the_next_credit(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { CreditBurst = 2, CreditRefillPerMinute = 7 });
        var player = await backend.LoginAsync("fraction");
        var tickets = await player.TicketsAsync();
        using var settlements = backend.WatchSettlements();
        // Two one-step levels, credited the same moment: the allowance is empty.
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        await player.SendAsync(Attempts.Replay(tickets[0], 0, ticks: 1));
        await player.SendAsync(Attempts.Replay(tickets[1], 1, ticks: 1));
        await settlements.WaitForAsync(2, "verified");
        // 9,999 ms at 7 per minute refills 9,999 * 7 / 60,000 = 1.16655, enough for one credit but
        // not two.
        backend.Clock.Advance(TimeSpan.FromMilliseconds(9_999)); // 1.1665... sats refilled

        await player.SendAsync(Attempts.Replay(tickets[2], 2, ticks: 1));
        await settlements.WaitForAsync(3, "verified");
        // The clock has not moved since the third credit, so only about 0.16655 is left and this
        // one has to wait.
        await player.SendAsync(Attempts.Replay(tickets[3], 3, ticks: 1));
        await settlements.WaitForAsync(1, "pending");

        // Compared without a tolerance, so a store that rounds the fraction fails.
        Assert.Equal(9_999 * (7 / 60_000.0) - 1, await backend.ReadAsync(connection =>
            connection.ExecuteScalarAsync<double>("SELECT credit_allowance FROM players WHERE custom_id_hash = @hash", new { hash = backend.HashOf("fraction") })));
        Assert.Equal(new Books(3, 0, 3, 0, 3), await backend.BooksAsync("fraction"));
        Assert.Equal(1, await player.PendingAsync());
    }

    private static Task<long> ScoreAsync(TestBackend backend, string customId) => backend.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>(
            "SELECT s.value FROM statistics s JOIN players p ON p.id = s.player_id WHERE p.custom_id_hash = @hash AND s.name = 'PlayerScore'",
            new { hash = backend.HashOf(customId) }));
}
