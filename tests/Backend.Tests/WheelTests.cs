/*
 * Covers the wheel from the bare draw to the paid prize. The draw is tested alone, by running a
 * seeded WheelDraw many times and comparing the counts with the expected shares. The other tests
 * go through a server: spinWheel returns a spin id, claimWheel pays the prize of that id, and
 * getWheel tells the table and the spins left. The local StartAsync gives all pieces the same
 * prize, so payouts are known whichever piece comes up, and BooksAsync shows what reached the
 * player's balance and ledger.
 */
using System.Globalization;
using System.Text.Json;
using Backend.Tests.Fixtures;
using Backend.Wheel;

namespace Backend.Tests;

/// <summary>The lucky wheel on the server: the draw, the day's spins and the claim that pays a Money piece once.</summary>
public sealed class WheelTests
{
    /// <summary>
    /// Web defaults match property names without regard to case, so camelCase replies can fill the
    /// Spin record.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Category and amount are fixed because the draw tests look only at which piece comes up.
    /// </summary>
    private static WheelTable Table(bool weighted, params int[] chances) =>
        new(weighted, chances.Select(c => new WheelPiece("Gold", 1, c)).ToArray());

    /// <summary>
    /// Weighted thresholds are cumulative upper limits on a roll from 0 to 99: [9, 29, ...] gives
    /// the first piece 0 to 9, a share of .10, and the second 10 to 29, a share of .20. Where the
    /// last threshold is 79, the rolls 80 to 99 go to the previous result, so piece 3 gets its own
    /// .10 plus .20. Of two pieces with the same threshold the lower takes the whole range and the
    /// other gets 0.
    /// </summary>
    public static TheoryData<string, bool, int[], int, double[]> DrawCases() => new()
    {
        // name, weighted, thresholds, previous result, expected share of each piece
        { "uniform whatever the thresholds", false, [0, 0, 0, 0, 0, 0, 0, 99], 0, [.125, .125, .125, .125, .125, .125, .125, .125] },
        { "weighted by rising thresholds", true, [9, 29, 49, 59, 69, 79, 89, 99], 0, [.10, .20, .20, .10, .10, .10, .10, .10] },
        { "a draw above every threshold repeats the previous", true, [9, 19, 29, 39, 49, 59, 69, 79], 3, [.10, .10, .10, .30, .10, .10, .10, .10] },
        { "ties go to the lower piece", true, [49, 49, 74, 74, 89, 89, 99, 99], 0, [.50, 0, .25, 0, .15, 0, .10, 0] },
    };

    [Theory, MemberData(nameof(DrawCases))]
    public void Draws_follow_the_table_within_a_chi_square_bound(string name, bool weighted, int[] chances, int previous, double[] expected)
    {
        const int draws = 80_000;
        // Seven degrees of freedom at p = 0.001; pieces that can never come up must not come up at all.
        const double bound = 24.32;
        var table = Table(weighted, chances);
        // The fixed seed repeats the same sequence of draws on each run, so the outcome does not
        // vary by chance.
        var draw = new WheelDraw(new Random(20261224));
        var counts = new int[WheelTable.PieceCount];
        // The previous result is held constant and not fed back from the last draw; otherwise the
        // repeated share would wander from piece to piece instead of staying with one.
        for (var i = 0; i < draws; i++)
            counts[draw.Next(table, previous)]++;

        // Sums (count - expected)² / expected. With 80,000 draws and a share of .10, 8,000 are
        // expected, and a count of 8,200 adds 200² / 8,000 = 5.
        var chiSquare = 0.0;
        for (var piece = 0; piece < counts.Length; piece++)
        {
            // Pieces with no share are checked apart, as their term would divide by zero.
            if (expected[piece] == 0)
                Assert.True(counts[piece] == 0, $"{name}: piece {piece} came up {counts[piece]} times");
            else
                chiSquare += Math.Pow(counts[piece] - draws * expected[piece], 2) / (draws * expected[piece]);
        }
        Assert.True(chiSquare < bound, $"{name}: chi-square {chiSquare:F2} over {string.Join(",", counts)}");
    }

    public static TheoryData<Store, string, int, int> PrizeCases()
    {
        // store, category of every piece, amount, sats a claim pays
        var cases = new TheoryData<Store, string, int, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, "Money", 50, 50);
            // A Money piece of 0 can still be claimed, but it pays nothing and so must add no
            // ledger row.
            cases.Add(store, "Money", 0, 0);
            cases.Add(store, "Gold", 100, 0);
            cases.Add(store, "Gem4", 5, 0);
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(PrizeCases))]
    public async Task A_claim_pays_the_spins_money_prize_once_and_nothing_else(Store store, string category, int amount, int paid)
    {
        await using var backend = await StartAsync(store, category, amount);
        var player = await backend.LoginAsync("spinner");
        await backend.SetBalancesAsync("spinner", 10, 0);

        var spin = await SpinAsync(player);
        var claim = await ClaimAsync(player, spin.SpinId);
        // The first claim uses the spin up even when its prize was worth nothing, so this one is
        // refused in all the cases.
        var again = await ClaimAsync(player, spin.SpinId);

        Assert.InRange(spin.Index, 0, 7);
        // The reply carries the new balance and not the prize: 60 after a prize of 50, 10 where
        // nothing is paid.
        Assert.Equal(new("claimWheel", true, (10 + paid).ToString(CultureInfo.InvariantCulture)), claim);
        Assert.Equal(new("claimWheel", false, WheelSpins.NothingToClaim), again);
        // The grant writes one row per currency; a paid prize adds its own.
        Assert.Equal(new Books(10 + paid, 0, 10 + paid, 0, paid > 0 ? 3 : 2), await backend.BooksAsync("spinner"));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Another_players_claim_or_an_unknown_spin_pays_nothing(Store store)
    {
        await using var backend = await StartAsync(store, "Money", 50);
        var owner = await backend.LoginAsync("owner");
        var thief = await backend.LoginAsync("thief");
        var spin = await SpinAsync(owner);

        // A refused claim by another player must not use the spin up; the owner's claim below
        // still has to pay.
        Assert.False((await ClaimAsync(thief, spin.SpinId)).Success);
        Assert.False((await ClaimAsync(thief, spin.SpinId + 1000)).Success);
        Assert.Equal(new("claimWheel", true, "50"), await ClaimAsync(owner, spin.SpinId));
        Assert.Equal(new Books(0, 0, 0, 0, 0), await backend.BooksAsync("thief"));
        Assert.Equal(50, await owner.PointsAsync());
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_days_spins_run_out_and_come_back_on_the_next_cash_out_day(Store store)
    {
        await using var backend = await StartAsync(store, "Money", 50, spinsPerDay: 2);
        var player = await backend.LoginAsync("daily-spins");
        Assert.Equal((2, 2), await SpinsAsync(player));

        // The elements are awaited in order, so the second spin starts after the first was
        // answered and the counts left are 1, then 0.
        var spins = new[] { await SpinAsync(player), await SpinAsync(player) };
        // Called directly because SpinAsync asserts success, and this third spin of two must be
        // refused.
        var refused = await player.CallAsync("spinWheel");
        foreach (var spin in spins)
            await ClaimAsync(player, spin.SpinId);
        // Both spins are already claimed, so these parallel repeats must fail and the books stay
        // at 2 × 50 in two rows.
        var late = await Task.WhenAll(spins.Select(s => ClaimAsync(player, s.SpinId)));

        Assert.Equal([1, 0], spins.Select(s => s.SpinsLeft));
        Assert.Equal(new("spinWheel", false, WheelSpins.NoSpinsLeft), refused);
        Assert.All(late, reply => Assert.False(reply.Success));
        Assert.Equal((2, 0), await SpinsAsync(player));
        Assert.Equal(new Books(100, 0, 100, 0, 2), await backend.BooksAsync("daily-spins"));

        // A step of 24 hours lands on the next cash-out day whatever the hour at which that day
        // turns.
        backend.Clock.Advance(TimeSpan.FromHours(24));
        var tomorrow = await backend.LoginAsync("daily-spins");
        Assert.Equal((2, 2), await SpinsAsync(tomorrow));
        Assert.Equal(1, (await SpinAsync(tomorrow)).SpinsLeft);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_claims_and_spins_cannot_pay_twice_or_pass_the_days_count(Store store)
    {
        await using var backend = await StartAsync(store, "Money", 50, spinsPerDay: 3);
        // The same custom id gives two sessions of one player, so the requests below compete over
        // two tickets but share one balance and one daily count.
        var first = await backend.LoginAsync("racer");
        var second = await backend.LoginAsync("racer");
        var spin = await SpinAsync(first);

        var claims = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => ClaimAsync(i % 2 == 0 ? first : second, spin.SpinId)));
        var spins = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => (i % 2 == 0 ? first : second).CallAsync("spinWheel")));

        Assert.Single(claims, c => c.Success);
        // One of the three spins was used before the race, so exactly 2 of these 12 can succeed
        // however they interleave.
        Assert.Equal(2, spins.Count(s => s.Success));
        Assert.Equal(new Books(50, 0, 50, 0, 1), await backend.BooksAsync("racer"));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_game_gets_the_table_the_server_draws_from(Store store)
    {
        // Started without the local helper, so the test sets no table path and compares with the
        // table that Load(null) returns.
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("viewer");

        var reply = await player.CallAsync("getWheel");
        using var wheel = JsonDocument.Parse(reply.Data);
        var pieces = wheel.RootElement.GetProperty("pieces").EnumerateArray()
            .Select(p => (p.GetProperty("rewardCategory").GetString(), p.GetProperty("rewardAmount").GetInt32())).ToArray();
        var table = WheelTable.Load(null);

        Assert.True(reply.Success);
        Assert.Equal(table.Pieces.Select(p => ((string?)p.RewardCategory, p.RewardAmount)), pieces);
        Assert.Equal(table.ControlResultReward, wheel.RootElement.GetProperty("controlResultReward").GetBoolean());
        // No spin was made, so the 3 left are the whole allowance of the day.
        Assert.Equal(3, wheel.RootElement.GetProperty("spinsLeft").GetInt32());
        Assert.Contains(("Money", 50), pieces);
    }

    [Theory]
    [InlineData("""{"controlResultReward":false,"pieces":[]}""")]
    [InlineData("""{"controlResultReward":false,"pieces":[{"rewardCategory":"Diamonds","rewardAmount":1,"rewardChance":1}]}""")]
    public async Task A_table_the_wheel_cannot_use_stops_the_server_from_starting(string text)
    {
        var path = TestFolders.NewInRun("wheel.json");
        await File.WriteAllTextAsync(path, text);

        // The refusal must come out of starting the server, before a player could spin, and must
        // name the setting to correct.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => TestBackend.StartAsync(Store.Sqlite, o => o with { WheelTablePath = path }));
        Assert.Contains("WheelTablePath", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>A server whose eight pieces all award <paramref name="category"/> <paramref name="amount"/>, so any draw wins that prize.</summary>
    private static async Task<TestBackend> StartAsync(Store store, string category, int amount, int spinsPerDay = 3)
    {
        var path = TestFolders.NewInRun("wheel.json");
        // The table is not weighted, so the threshold of 99 on each piece has no effect on the
        // draw.
        var table = new WheelTable(false, Enumerable.Repeat(new WheelPiece(category, amount, 99), WheelTable.PieceCount).ToArray());
        await File.WriteAllTextAsync(path, JsonSerializer.Serialize(table));
        return await TestBackend.StartAsync(store, o => o with { WheelTablePath = path, WheelSpinsPerDay = spinsPerDay, WheelSeed = 7 });
    }

    private static async Task<Spin> SpinAsync(TestPlayer player)
    {
        var reply = await player.CallAsync("spinWheel");
        // The reply's text is passed as the assertion message, so an unexpected refusal shows its
        // reason.
        Assert.True(reply.Success, reply.Data);
        return JsonSerializer.Deserialize<Spin>(reply.Data, Json)!;
    }

    /// <summary>
    /// Returns the reply unjudged, since several tests expect the claim to be refused.
    /// </summary>
    private static Task<Backend.Functions.ResponseData> ClaimAsync(TestPlayer player, long spinId) => player.CallAsync("claimWheel", new { spinId });

    /// <summary>
    /// Asking for the wheel does not use up a spin, so tests can call this before, between and
    /// after spins.
    /// </summary>
    private static async Task<(int PerDay, int Left)> SpinsAsync(TestPlayer player)
    {
        using var wheel = JsonDocument.Parse((await player.CallAsync("getWheel")).Data);
        return (wheel.RootElement.GetProperty("spinsPerDay").GetInt32(), wheel.RootElement.GetProperty("spinsLeft").GetInt32());
    }

    /// <summary>
    /// What the tests read from a spin's reply: the id that a claim must present, the piece drawn,
    /// from 0 to 7, and the spins left after this one.
    /// </summary>
    private sealed record Spin(long SpinId, int Index, int SpinsLeft);
}
