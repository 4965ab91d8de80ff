using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>The day's 200 sats count per wallet account, whichever players it was linked to, one after another or racing.</summary>
public sealed class WalletLimitTests
{
    private const string SharedWallet = "wallet-shared";

    public static TheoryData<Store, int, long[]> TurnsOnOneWallet()
    {
        // players taking turns on the wallet (150 sats each, each asking for all of it), sats paid to each
        var cases = new TheoryData<Store, int, long[]>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, 2, [150, 50]);
            cases.Add(store, 3, [150, 50, 0]);
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(TurnsOnOneWallet))]
    public async Task Players_taking_turns_on_one_wallet_share_its_daily_limit(Store store, int players, long[] paid)
    {
        await using var backend = await TestBackend.StartAsync(store);
        for (var i = 0; i < players; i++)
        {
            var player = await backend.LoginAsync("turn-" + i);
            await backend.SetBalancesAsync("turn-" + i, 150, 0);
            await backend.LinkWalletAsync("turn-" + i, SharedWallet);
            var reply = await player.AmountAsync("withdraw", 150);
            Assert.True(reply.Success, reply.Data);
        }

        var audits = await backend.AuditAsync();
        Assert.Equal(paid, audits.Select(a => a.Paid));
        Assert.Equal(paid.Select(p => 150 - p), audits.Select(a => a.Pt));
        Assert.Equal(200, backend.Payouts.PaidTotal);
        await backend.AssertSettledBooksAsync();
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Players_racing_on_one_wallet_cannot_pass_its_daily_limit_together(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var first = await backend.LoginAsync("racer-1");
        var second = await backend.LoginAsync("racer-2");
        await backend.SetBalancesAsync("racer-1", 300, 0);
        await backend.SetBalancesAsync("racer-2", 300, 0);
        await backend.LinkWalletAsync("racer-1", SharedWallet);

        // The first player's withdrawals race the second player's login to the same wallet and their own withdrawals.
        var firstRush = Task.WhenAll(Enumerable.Range(0, 30).Select(_ => first.AmountAsync("withdraw", 10)));
        var secondRush = Task.Run(async () =>
        {
            await backend.LinkWalletAsync("racer-2", SharedWallet);
            return await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => second.AmountAsync("withdraw", 10)));
        });
        await Task.WhenAll(firstRush, secondRush);
        // Requests that met one in progress were told so; asked again one at a time, the wallet's day fills exactly.
        for (var attempt = 0; attempt < 30 && backend.Payouts.PaidTotal < 200; attempt++)
            await second.AmountAsync("withdraw", 10);
        Assert.StartsWith("0 sats paid", (await second.AmountAsync("withdraw", 10)).Data, StringComparison.Ordinal);

        Assert.Equal(200, backend.Payouts.Paid.Where(p => p.WalletUserId == SharedWallet).Sum(p => p.Amount));
        Assert.Equal(new Dictionary<string, long> { [SharedWallet] = 200 }, await backend.PaidByAccountAsync());
        await backend.AssertSettledBooksAsync();
    }
}
