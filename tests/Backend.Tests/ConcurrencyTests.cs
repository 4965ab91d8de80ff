using Backend.Economy;
using Backend.Payouts;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>Many calls for one player at once: the books stay exact and no sat is paid twice.</summary>
public sealed class ConcurrencyTests
{
    // A paid withdrawal's reply names the wallet by the name it announces.
    private const string PaidEnding = $"sent to your {FakePayouts.WalletName}.";

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Parallel_replays_land_exactly_once_each_and_stop_at_the_players_waiting_limit(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { PendingCreditsPerPlayer = 6 });
        var player = await backend.LoginAsync("burst");
        var secondSession = await backend.LoginAsync("burst");
        var replays = (await player.TicketsAsync()).Select((ticket, level) => Attempts.Replay(ticket, level, ticks: 60)).ToList();
        using var settlements = backend.WatchSettlements();

        // Each of eight replays twice, all at once, from two sessions, before any is due.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
        {
            try
            {
                return (await (i % 2 == 0 ? player : secondSession).SendAsync(replays[i % 8])).Data;
            }
            catch (BackendFailure failure)
            {
                return failure.Error.HttpStatus.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }));
        var stored = await backend.ReplayCreditsAsync();
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        var settled = await settlements.WaitUntilAsync(seen => seen.Count(o => o.State != "pending") == 6);

        Assert.All(outcomes, o => Assert.True(o is "pending" or "429", o));
        Assert.Equal(6, stored.Count);
        // The two replays that found six waiting were turned away, both times each was sent.
        Assert.Equal(4, outcomes.Count(o => o == "429"));
        // Sent at once, the levels may be stored out of order: a lower one after a higher is refused, and each is settled once.
        var verified = settled.Count(o => o.State == "verified");
        Assert.Equal(new Books(verified, 0, verified, 0, verified), await backend.BooksAsync("burst"));
        Assert.All(await backend.ReplayCreditsAsync(), c => Assert.True(c.State == "verified" || c.Reason == $"Level {c.Level} was already credited.", c.ToString()));
        Assert.Equal(6, replays.Count(r => TestBackend.VerifierRequests(r) == 1));
        Assert.All(replays, r => Assert.InRange(TestBackend.VerifierRequests(r), 0, 1));
    }

    public static TheoryData<Store, int, int, int, int> WithdrawalRaces()
    {
        // balance, parallel withdrawals, sats each asks for, sats paid in all
        var races = new TheoryData<Store, int, int, int, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            races.Add(store, 500, 40, 10, 200); // the day's limit binds
            races.Add(store, 90, 20, 10, 90); // the balance binds
            races.Add(store, 1000, 10, 150, 200); // the last paid request is cut to the rest of the day
        }
        return races;
    }

    [SkippableTheory, MemberData(nameof(WithdrawalRaces))]
    public async Task Parallel_withdrawals_never_pay_more_than_the_balance_or_the_day(Store store, int balance, int parallel, int asked, int paid)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("racer");
        await backend.LinkWalletAsync("racer");
        await backend.SetBalancesAsync("racer", balance, 0);

        var replies = await Task.WhenAll(Enumerable.Range(0, parallel).Select(_ => player.AmountAsync("withdraw", asked)));

        // A request that overlaps one being paid is told so; the day reads as used up only once it is.
        Assert.All(replies, r => Assert.True(r.Data is Withdrawals.InProgress or "NOT ENOUGH BALANCE!" || r.Data.EndsWith(PaidEnding, StringComparison.Ordinal)
            || (r.Data.StartsWith("0 sats paid", StringComparison.Ordinal) && backend.Payouts.PaidTotal == CashOutDay.DailyLimit), r.Data));
        Assert.Equal(backend.Payouts.Paid.Count, replies.Count(r => r.Data.EndsWith(PaidEnding, StringComparison.Ordinal)));
        // Asked again one at a time, the player reaches exactly what the balance and the day allow.
        for (var attempt = 0; attempt < parallel && backend.Payouts.PaidTotal < paid; attempt++)
            await player.AmountAsync("withdraw", asked);
        Assert.False((await player.AmountAsync("withdraw", asked)).Data.EndsWith(PaidEnding, StringComparison.Ordinal));
        Assert.Equal(paid, backend.Payouts.PaidTotal);
        var books = await backend.BooksAsync("racer");
        Assert.Equal((balance - paid, paid, true), (books.Pt, books.Sr, books.Balanced));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_withdrawal_while_another_of_the_player_or_the_wallet_is_being_paid_is_told_it_is_in_progress(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var first = await backend.LoginAsync("first");
        var samePlayer = await backend.LoginAsync("first");
        await backend.LinkWalletAsync("first", "shared");
        await backend.SetBalancesAsync("first", 300, 0);
        backend.Payouts.Outcome = PayoutOutcome.Unknown;
        Assert.False((await first.AmountAsync("withdraw", 50)).Success);

        var books = await backend.BooksAsync("first");
        Assert.Equal(new("withdraw", false, Withdrawals.InProgress), await samePlayer.AmountAsync("withdraw", 10));
        // The wallet account's next player meets the same withdrawal still being paid.
        var otherPlayer = await backend.LoginAsync("same-wallet");
        await backend.LinkWalletAsync("same-wallet", "shared");
        await backend.SetBalancesAsync("same-wallet", 300, 0);
        Assert.Equal(new("withdraw", false, Withdrawals.InProgress), await otherPlayer.AmountAsync("withdraw", 10));
        Assert.Equal(1, backend.Payouts.Calls);
        Assert.Equal(books, await backend.BooksAsync("first"));
    }
}
