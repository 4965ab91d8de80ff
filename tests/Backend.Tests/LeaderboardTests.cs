using Backend.Client.Models;
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>
/// Boards read through their counts: on a board with ties in value and in the moment it was reached, over several days
/// and across blocks of values, every page and every player's rank is the one the full ordering of the entries gives,
/// after raises by grants and by verified credits, and the counts are exactly those of the entries.
/// </summary>
public sealed class LeaderboardTests
{
    private const string Score = "PlayerScore";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Pages_and_ranks_agree_with_the_full_order_of_a_board_with_ties(Store store)
    {
        // The board's days pass within the players' sessions.
        await using var backend = await TestBackend.StartAsync(store, o => o with { SessionLifetime = TimeSpan.FromDays(7) });
        var players = new List<TestPlayer>();
        // The last player earns nothing and has no entry.
        for (var i = 0; i < 25; i++)
            players.Add(await backend.LoginAsync($"p{i:00}"));
        // Grants of one round share the clock's moment, so equal values tie on the moment too; a day later some players
        // catch up with others' values (behind them), and a few cross a block of 256 values.
        int[][] rounds =
        [
            [1, 1, 1, 2, 2, 255, 256, 256, 257, 511, 512, 512, 3, 3, 3, 1, 1, 700, 700, 256, 0, 0, 0, 0],
            [255, 0, 0, 1, 254, 1, 0, 0, 0, 1, 0, 0, 253, 0, 0, 0, 0, 0, 12, 0, 256, 1, 0, 0],
            [0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 0],
        ];
        foreach (var round in rounds)
        {
            for (var i = 0; i < round.Length; i++)
            {
                if (round[i] > 0)
                    await backend.GrantAsync(players[i].CustomId, round[i]);
            }
            backend.Clock.Advance(TimeSpan.FromHours(20));
        }
        // Verified credits raise the score as well: one player's first entry, and one above a held score.
        using (var settlements = backend.WatchSettlements())
        {
            await players[23].PlayAsync(backend, 0, ticks: 60);
            await players[22].PlayAsync(backend, 0, ticks: 60);
            await settlements.WaitForAsync(2, "verified");
        }

        var board = await FullOrderAsync(backend);
        Assert.Equal(24, board.Count); // the last player's alone is missing; p23's came with its credit
        foreach (var count in new[] { 1, 4, 10 })
        {
            for (var start = 0; start <= board.Count + 1; start++)
            {
                var page = await Calls.Await<GetLeaderboardResult>((ok, fail) => players[0].Client.GetLeaderboard(
                    new GetLeaderboardRequest { StatisticName = Score, StartPosition = start, MaxResultsCount = count }, ok, fail));
                Assert.Equal(board.Skip(start).Take(count).Select((e, i) => (start + i, e.PublicId, e.Value)),
                    page.Leaderboard.Select(e => (e.Position, e.PlayerId, (long)e.StatValue)));
            }
        }
        foreach (var player in players)
        {
            var own = await Calls.Await<GetLeaderboardResult>((ok, fail) => player.Client.GetLeaderboardAroundPlayer(
                new GetLeaderboardAroundPlayerRequest { StatisticName = Score, MaxResultsCount = 1 }, ok, fail));
            var rank = board.FindIndex(e => e.PublicId == player.Login.PlayerId);
            Assert.Equal(rank < 0 ? [] : [(rank, player.Login.PlayerId)], own.Leaderboard.Select(e => (e.Position, e.PlayerId)));
        }
        Assert.Equal(await CountsAsBuiltAsync(backend), await CountsAsKeptAsync(backend));
    }

    /// <summary>Every entry in board order: value, then the moment it was reached, then account age.</summary>
    private static async Task<List<(string PublicId, long Value)>> FullOrderAsync(TestBackend backend) =>
        (await backend.ReadAsync(connection => connection.QueryAsync<(string, long)>(
            """
            SELECT p.public_id, s.value FROM statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = 'PlayerScore' ORDER BY s.value DESC, s.reached_at, s.player_id
            """))).ToList();

    private static async Task<List<(string, long, long, long, long)>> CountsAsKeptAsync(TestBackend backend) =>
        (await backend.ReadAsync(connection => connection.QueryAsync<(string, long, long, long, long)>(
            "SELECT name, level, value, day, entries FROM leaderboard_index WHERE entries <> 0 ORDER BY name, level, value, day"))).ToList();

    /// <summary>The counts built afresh from the entries, as a new store's are.</summary>
    private static async Task<List<(string, long, long, long, long)>> CountsAsBuiltAsync(TestBackend backend) =>
        (await backend.ReadAsync(connection => connection.QueryAsync<(string, long, long, long, long)>(
            """
            SELECT name, level, value, day, entries FROM (
                SELECT name, 0 AS level, value / 256 AS value, 0 AS day, COUNT(*) AS entries FROM statistics GROUP BY name, value / 256
                UNION ALL SELECT name, 1, value, 0, COUNT(*) FROM statistics GROUP BY name, value
                UNION ALL SELECT name, 2, value, reached_at / 86400000, COUNT(*) FROM statistics GROUP BY name, value, reached_at / 86400000
            ) AS built ORDER BY name, level, value, day
            """))).ToList();
}
