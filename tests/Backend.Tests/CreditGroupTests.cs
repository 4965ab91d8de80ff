/*
 * Checks credit accounting on a backend whose clock moves only when a test advances it, so the
 * expected allowance can be calculated exactly. One test sends credits of many players in parallel
 * and compares statuses, books and score per player. The other drains one player's allowance,
 * refills a fraction of it and reads the stored remainder straight from the database.
 */
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>Credits of many players written together: each player's books, allowance and score come out as if credited one by one.</summary>
public sealed class CreditGroupTests
{
    private const int Players = 16;
    private const int CreditsEach = 30;

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_credits_of_many_players_keep_each_players_books_limit_and_score(Store store)
    {
        // The clock stands still: player i may take floor(200 / amount) credits of its amount, 8 + i sats each.
        await using var backend = await TestBackend.StartAsync(store, o => o with { MaxPointsPerCredit = 100, CreditBurst = 200 });
        var players = new TestPlayer[Players];
        for (var i = 0; i < Players; i++)
            players[i] = await backend.LoginAsync("group-" + i);

        // WhenAll enumerates the query and so starts all 480 calls without waiting between them.
        // call % Players interleaves the players, and a refusal becomes a status instead of ending
        // the run.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, Players * CreditsEach).Select(async call =>
        {
            var index = call % Players;
            try
            {
                await players[index].AmountAsync("addPoint", 8 + index);
                return (index, status: 200);
            }
            catch (BackendFailure failure)
            {
                return (index, status: failure.Error.HttpStatus);
            }
        }));

        for (var i = 0; i < Players; i++)
        {
            var amount = 8 + i;
            // Player 0 sends 8 a time: 200 / 8 = 25 accepted, 5 refused. Player 15 sends 23: 200 /
            // 23 = 8 accepted, 22 refused. Each amount exhausts the allowance before 30 credits,
            // so both outcomes occur for each player.
            var accepted = Math.Min(CreditsEach, 200 / amount);
            var mine = outcomes.Where(o => o.index == i).ToArray();
            // The two counts add up to 30, so any status other than 200 or 429 fails here.
            Assert.Equal((accepted, CreditsEach - accepted), (mine.Count(o => o.status == 200), mine.Count(o => o.status == 429)));
            Assert.Equal(new Books(accepted * amount, 0, accepted * amount, 0, accepted), await backend.BooksAsync("group-" + i));
            Assert.Equal(accepted * amount, await ScoreAsync(backend, "group-" + i));
        }
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_partly_refilled_allowance_is_stored_exactly_and_binds_the_next_credit(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { MaxPointsPerCredit = 100, CreditBurst = 200, CreditRefillPerMinute = 7 });
        var player = await backend.LoginAsync("fraction");
        // Two credits of 100 use up the burst of 200, so what follows depends on the refill alone.
        await player.AmountAsync("addPoint", 100);
        await player.AmountAsync("addPoint", 100);
        backend.Clock.Advance(TimeSpan.FromMilliseconds(9_999)); // 1.1665... sats refilled

        await player.AmountAsync("addPoint", 1);
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.AmountAsync("addPoint", 1));

        Assert.Equal(429, refused.Error.HttpStatus);
        // Compared without tolerance: 1.16655 refilled minus the 1 spent leaves about 0.16655.
        // Keep the order of the arithmetic, since regrouping it can change the last bit of the
        // double.
        Assert.Equal(9_999 * (7 / 60_000.0) - 1, await backend.ReadAsync(connection =>
            connection.ExecuteScalarAsync<double>("SELECT credit_allowance FROM players WHERE custom_id_hash = @hash", new { hash = backend.HashOf("fraction") })));
        Assert.Equal(new Books(201, 0, 201, 0, 3), await backend.BooksAsync("fraction"));
    }

    /// <summary>
    /// Dapper gives 0 when no row matches, which cannot pass for a score here because each expected
    /// score is positive.
    /// </summary>
    private static Task<long> ScoreAsync(TestBackend backend, string customId) => backend.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>(
            "SELECT s.value FROM statistics s JOIN players p ON p.id = s.player_id WHERE p.custom_id_hash = @hash AND s.name = 'PlayerScore'",
            new { hash = backend.HashOf(customId) }));
}
