using System.Globalization;
using Backend.Hosting;
using EndToEnd.Tests.Fixtures;
using WalletService.Hosting;

namespace EndToEnd.Tests;

/// <summary>
/// Withdrawals of several players paid through the real wallet service while its payments fail, time out and lag, and
/// the backend is killed with payments in flight: after the restarted server has reconciled, no sats are lost and none
/// are paid twice.
/// </summary>
public sealed class PayoutFaultTests
{
    private const int DailyLimit = 200;
    private const int StreamsPerPlayer = 3;
    private const int WithdrawalsPerStream = 10;
    private const string LoginWithWallet = "please login with ZEBEDEE";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Who plays, the wallet account they log in with, and the sats they earn. "p0" and "p1" share one account: "p0"
    /// withdraws first, then "p1" logs in with it and the link moves, but the account's day still counts "p0"'s sats.
    /// "p2" earns more than a day's limit.
    /// </summary>
    private static readonly (string Player, string Wallet, int Earned)[] Players =
    [
        ("p0", "shared", 150), ("p1", "shared", 150), ("p2", "rich", 250), ("p3", "third", 120), ("p4", "fourth", 60), ("p5", "fifth", 200),
    ];

    private const int FirstWithdrawal = 120;

    /// <summary>A wallet answer held back outlives the backend's wait for it; the reconciler asks again soon after.</summary>
    private static readonly Dictionary<string, string> Timing = new()
    {
        ["WalletTimeout"] = "00:00:01",
        ["ReconcileGrace"] = "00:00:01.500",
        ["ReconcileInterval"] = "00:00:00.250",
    };

    private static readonly FaultSettings Faults = new()
    {
        FailureRate = 0.25,
        TimeoutRate = 0.3,
        TimeoutHold = TimeSpan.FromSeconds(5),
        Latency = TimeSpan.FromMilliseconds(100),
        Seed = 20261224,
    };

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_backend_killed_with_payments_in_flight_loses_no_sats_and_pays_none_twice(Store store)
    {
        await using var stores = await TestStores.CreateAsync(store);
        await using var wallet = await FaultyWallet.StartAsync(stores);
        var settings = new BackendSettings(stores, wallet.BaseAddress, FaultyWallet.GameSecret, Timing);

        // The players have earned their sats before: a server on the store makes their accounts and grants them.
        await using (var seeding = await BackendHost.StartAsync(settings.Options()))
        {
            foreach (var (name, _, earned) in Players)
            {
                await GamePlayer.LoginAsync(seeding.BaseAddress, BackendSettings.TitleId, name);
                await seeding.GrantAsync(name, TimeProvider.System, earned);
            }
        }
        var browsers = new Dictionary<string, Browser>();
        using (var child = await BackendProcess.StartAsync(settings.CommandLine, settings.Environment))
        {
            var players = new Dictionary<string, GamePlayer>();
            foreach (var (name, account, _) in Players)
            {
                var player = players[name] = await GamePlayer.LoginAsync(child.BaseAddress, BackendSettings.TitleId, name);
                Assert.Contains(account, await player.LoginWalletAsync(authorize => browsers.TryGetValue(account, out var browser)
                    ? FaultyWallet.ConsentAgainAsync(browser, authorize)
                    : SignUpAsync(account, authorize)));
                // The shared account's first player withdraws before the second one takes the account over.
                if (name == "p0")
                    Assert.True((await player.CallAsync("withdraw", new { amount = FirstWithdrawal })).Success);
            }

            wallet.Server.SetFaults(Faults);
            // Each player withdraws again and again while the others do. Once a payment held at the wallet has been
            // answered by the backend (it waited its time out), the kill comes with the next held payment in flight.
            var firstHeld = wallet.NextHeldAsync();
            var streams = Players.SelectMany(p => Enumerable.Range(0, StreamsPerPlayer).Select(_ => new WithdrawalStream(players[p.Player], WithdrawalsPerStream)))
                .ToList();
            var owner = LinkedPlayer((await firstHeld.WaitAsync(Bound)).Gamertag);
            await Task.WhenAll(streams.Where(s => s.Player == owner).Select(s => s.Current)).WaitAsync(Bound);
            await wallet.NextHeldAsync().WaitAsync(Bound);
            child.Kill();
            await Task.WhenAll(streams.Select(s => s.Replies)).WaitAsync(Bound);
            // The account was taken over: whatever reached the server answered the wallet login, and paid nothing.
            Assert.All(streams.Where(s => s.Player == "p0").SelectMany(s => s.Replies.Result), reply => Assert.Equal(LoginWithWallet, reply.Data));
        }

        var restartedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Two servers come back on the store, so their reconcilers race for the same pending withdrawals.
        var restarts = await Task.WhenAll(BackendHost.StartAsync(settings.Options()), BackendHost.StartAsync(settings.Options()));
        await using var restarted = restarts[0];
        await using var second = restarts[1];
        var backend = new BackendStore(restarted, Players.Select(p => p.Player));
        using (var deadline = new CancellationTokenSource(Bound))
        {
            while (await backend.PendingAsync() > 0 && !deadline.IsCancellationRequested)
                await Task.Delay(100, CancellationToken.None);
        }

        var withdrawals = await backend.WithdrawalsAsync();
        Assert.DoesNotContain(withdrawals, w => w.Status == "Pending");
        // The faults were met: some payments were refused, and some were left for the restarted server to settle.
        Assert.Contains(withdrawals, w => w.Status == "Refunded");
        Assert.Contains(withdrawals, w => w.CreatedAt < restartedAt && w.SettledAt >= restartedAt);

        var accounts = new List<WalletAccount>();
        foreach (var browser in browsers.Values)
            accounts.Add(await FaultyWallet.AccountAsync(browser));
        var payments = accounts.SelectMany(a => a.Payments).ToList();
        Assert.All(accounts, a => Assert.Equal(a.Payments.Sum(p => p.Amount), a.Balance));

        // Each completed payment is one withdrawal's, once, and every paid withdrawal has exactly its payment.
        var prefix = await backend.IdAsync() + "-w";
        Assert.All(payments, p => Assert.StartsWith(prefix, p.IdempotencyKey));
        Assert.Equal(payments.Count, payments.Select(p => p.IdempotencyKey).Distinct().Count());
        var paid = withdrawals.Where(w => w.Status == "Paid").ToList();
        Assert.Equal(
            paid.Select(w => (w.Id, w.WalletAccountId, w.Amount)).Order(),
            payments.Select(p => (long.Parse(p.IdempotencyKey[prefix.Length..], CultureInfo.InvariantCulture), p.AccountId, p.Amount)).Order());
        Assert.Equal(paid.Sum(w => w.Amount), payments.Sum(p => p.Amount));

        // Every sat earned is in the balance or paid out, and the balance is what its ledger says.
        var balances = (await backend.BalancesAsync()).ToDictionary(b => b.CustomId);
        Assert.All(Players, p =>
        {
            Assert.Equal(balances[p.Player].LedgerPt, balances[p.Player].Pt);
            Assert.Equal(p.Earned, balances[p.Player].Pt + paid.Where(w => w.CustomId == p.Player).Sum(w => w.Amount));
        });

        // No wallet account, however many players it was linked to, and no player gets more than a day's limit.
        Assert.All(paid.GroupBy(w => (w.WalletAccountId, w.CashOutDay)), day => Assert.InRange(day.Sum(w => w.Amount), 1, DailyLimit));
        Assert.All(paid.GroupBy(w => (w.CustomId, w.CashOutDay)), day => Assert.InRange(day.Sum(w => w.Amount), 1, DailyLimit));

        async Task<string> SignUpAsync(string account, string authorize)
        {
            var (browser, code) = await wallet.SignUpAsync(account, authorize);
            browsers[account] = browser;
            return code;
        }
    }

    [SkippableFact]
    public async Task Two_servers_on_one_store_one_unable_to_get_payments_tokens_never_pay_and_refund_one_withdrawal()
    {
        await using var stores = await TestStores.CreateAsync(Store.Postgres);
        await using var wallet = await FaultyWallet.StartAsync(stores);
        await using var cutOff = new SilentWallet();
        var settings = new BackendSettings(stores, wallet.BaseAddress, FaultyWallet.GameSecret, Timing);
        var servers = await Task.WhenAll(BackendHost.StartAsync(settings.Options()), BackendHost.StartAsync(settings.Options() with { WalletUrl = cutOff.BaseAddress }));
        await using var healthy = servers[0];
        await using var tokenless = servers[1];

        // Every player earns and logs in to the wallet through the healthy server, then withdraws through the other.
        const int earned = 50;
        var names = Enumerable.Range(0, 10).Select(i => "cashier" + i).ToList();
        var browsers = new List<Browser>();
        var withdrawers = new List<GamePlayer>();
        foreach (var name in names)
        {
            var player = await GamePlayer.LoginAsync(healthy.BaseAddress, BackendSettings.TitleId, name);
            await healthy.GrantAsync(name, TimeProvider.System, earned);
            Assert.Contains(name, await player.LoginWalletAsync(async authorize =>
            {
                var (browser, code) = await wallet.SignUpAsync(name, authorize);
                browsers.Add(browser);
                return code;
            }));
            withdrawers.Add(await GamePlayer.LoginAsync(tokenless.BaseAddress, BackendSettings.TitleId, name));
        }
        // Payments the healthy server's reconciler makes are refused, lag and have their answers held past its wait.
        wallet.Server.SetFaults(new FaultSettings { FailureRate = 0.2, TimeoutRate = 0.5, TimeoutHold = TimeSpan.FromSeconds(3), Latency = TimeSpan.FromMilliseconds(100), Seed = 7 });
        var held = wallet.NextHeldAsync();

        var replies = await Task.WhenAll(withdrawers.Select((p, i) => p.CallAsync("withdraw", new { amount = 10 + i }))).WaitAsync(Bound);
        await held.WaitAsync(Bound);
        var backend = new BackendStore(healthy, names);
        using (var deadline = new CancellationTokenSource(Bound))
        {
            while (await backend.PendingAsync() > 0 && !deadline.IsCancellationRequested)
                await Task.Delay(100, CancellationToken.None);
        }

        // The server without tokens asked the wallet nothing about any key, so it settled none: the healthy one did.
        Assert.All(replies, r => Assert.Contains("being confirmed", r.Data, StringComparison.Ordinal));
        Assert.True(cutOff.Connections > 0);
        var withdrawals = await backend.WithdrawalsAsync();
        Assert.Equal(names.Count, withdrawals.Count);
        Assert.DoesNotContain(withdrawals, w => w.Status == "Pending");
        var payments = new List<WalletService.Payments.PaymentView>();
        foreach (var browser in browsers)
        {
            var account = await FaultyWallet.AccountAsync(browser);
            Assert.Equal(account.Payments.Sum(p => p.Amount), account.Balance);
            payments.AddRange(account.Payments);
        }
        var prefix = await backend.IdAsync() + "-w";
        var paidKeys = payments.Select(p => p.IdempotencyKey).ToHashSet();
        Assert.Equal(payments.Count, paidKeys.Count);
        Assert.All(withdrawals, w => Assert.Equal(w.Status == "Paid", paidKeys.Contains(prefix + w.Id.ToString(CultureInfo.InvariantCulture))));

        // Paid, refunded and kept add up to what was earned, at the wallet, in the float and in the balances.
        var paid = withdrawals.Where(w => w.Status == "Paid").Sum(w => w.Amount);
        var refunded = withdrawals.Where(w => w.Status == "Refunded").Sum(w => w.Amount);
        var balances = await backend.BalancesAsync();
        Assert.NotEqual(0, paid);
        Assert.Equal(paid, payments.Sum(p => p.Amount));
        Assert.Equal(withdrawals.Sum(w => w.Amount), paid + refunded);
        Assert.Equal(FaultyWallet.OpeningFloat - paid, await wallet.GameFloatAsync());
        Assert.All(balances, b => Assert.Equal(b.LedgerPt, b.Pt));
        Assert.Equal(names.Count * earned, balances.Sum(b => b.Pt) + paid);
        Assert.All(balances, b => Assert.Equal(earned, b.Pt + withdrawals.Where(w => w.CustomId == b.CustomId && w.Status == "Paid").Sum(w => w.Amount)));
    }

    /// <summary>The player a wallet account is linked to once every player has logged in: the last one to log in with it.</summary>
    private static string LinkedPlayer(string wallet) => Players.Last(p => p.Wallet == wallet).Player;
}
