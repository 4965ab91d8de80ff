/*
 * Runs withdrawals against a backend and compares three views of the same sats: the reply to the
 * player, what the wallet holds per account, and the audit of the store. Most tests use
 * WalletStandIn, whose Faults decide how the next calls end; one uses the backend's own Payouts
 * double, which can hold calls at a gate, and one drives WalletPayouts directly. The usual path is
 * to link a player while the wallet works, set a fault, withdraw, then move the manual clock and
 * run the reconciler. Faults must be set after linking, because linking goes through the wallet
 * too. Each test starts its own backend or wallet, so the withdrawals table holds only its own
 * rows.
 */
using System.Text.RegularExpressions;
using Backend.Payouts;
using Backend.Tests.Fixtures;
using Dapper;

namespace Backend.Tests;

/// <summary>
/// Withdrawals paid through the wallet stand-in: what each answer of the payments API does to the books, and how the
/// reconciler settles the payments nobody confirmed, once each, however many rounds overlap.
/// </summary>
public sealed partial class PayoutTests
{
    /// <summary>
    /// Both the account the player links and the key under which the wallet and the store add up
    /// what was paid.
    /// </summary>
    private const string Account = "acc-dee";

    /// <summary>
    /// One row per kind of answer and store. A row is a success, a refund or a pending withdrawal,
    /// and in each the 150 sats end up in exactly one of paid, balance or pending.
    /// </summary>
    public static TheoryData<Store, PaymentFaults, bool, string, long, long, long> Answers()
    {
        // the stand-in's faults, reply success, a part of the reply, sats at the wallet, balance after, sats pending after
        var cases = new TheoryData<Store, PaymentFaults, bool, string, long, long, long>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, PaymentFaults.None, true, "150 sats sent", 150, 0, 0);
            // A clear refusal: the wallet has said that nothing was paid, so the sats can go back
            // at once.
            cases.Add(store, PaymentFaults.Fail, false, "(insufficient_funds); your sats are back", 0, 150, 0);
            cases.Add(store, PaymentFaults.Conflict, false, "used before for another payment", 0, 150, 0);
            // Hold and ServerError look the same to the player and in the books, though the wallet
            // has paid 150 in one and nothing in the other. The server cannot tell them apart, and
            // a refund after a Hold would give the sats out twice.
            cases.Add(store, PaymentFaults.Hold, false, "being confirmed", 150, 0, 150);
            cases.Add(store, PaymentFaults.ServerError, false, "being confirmed", 0, 0, 150);
            // Not asked: another server may be paying the key, so only the wallet's word about it may refund it later.
            cases.Add(store, PaymentFaults.Unauthorized, false, "being confirmed", 0, 0, 150);
            cases.Add(store, PaymentFaults.TokenOutage, false, "being confirmed", 0, 0, 150);
        }
        return cases;
    }

    /// <summary>
    /// Checks only the state right after the withdrawal; no reconciler round is run here.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Answers))]
    public async Task Each_answer_of_the_wallet_pays_refunds_or_leaves_the_withdrawal_pending(Store store, PaymentFaults faults,
        bool success, string text, long atWallet, long balance, long pending)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var player = await LinkedPlayerAsync(backend, wallet, 150);
        // Set only now, since the wallet login inside LinkedPlayerAsync has to succeed.
        wallet.Faults = faults;

        var reply = await player.AmountAsync("withdraw", 150);

        Assert.Equal(("withdraw", success), (reply.Type, reply.Success));
        Assert.Contains(text, reply.Data, StringComparison.Ordinal);
        // An account that was paid nothing may be missing from the totals, which counts as 0.
        Assert.Equal(atWallet, wallet.PaidByAccount().GetValueOrDefault(Account));
        var audit = Assert.Single(await backend.AuditAsync());
        Assert.Equal((balance, pending, success ? 150 : 0, true), (audit.Pt, audit.Pending, audit.Paid, audit.Balanced));
        // No sat appears or vanishes: after a Fail this is 150 + 0 + 0, after a Hold 0 + 0 + 150.
        Assert.Equal(audit.Credited, audit.Pt + audit.Paid + audit.Pending);
        // The two faults left out stop the request at its authorisation, so no key is required of
        // them. In the other cases the wallet has seen exactly one, in the form the pattern gives.
        if (faults is not (PaymentFaults.Unauthorized or PaymentFaults.TokenOutage))
            Assert.Matches(PaymentKey(), Assert.Single(wallet.KeysSeen));
    }

    /// <summary>
    /// Each row starts from the same "being confirmed" reply and ends differently, depending on
    /// what the wallet did behind it.
    /// </summary>
    public static TheoryData<Store, PaymentFaults, string, long> Reconciliations()
    {
        // faults while withdrawing, final status, sats at the wallet
        var cases = new TheoryData<Store, PaymentFaults, string, long>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, PaymentFaults.Hold, "Paid", 120);
            // The flags combine: the payment fails and the answer is withheld, so the refund can
            // come only from asking again.
            cases.Add(store, PaymentFaults.Fail | PaymentFaults.Hold, "Refunded", 0);
            cases.Add(store, PaymentFaults.ServerError, "Paid", 120); // never reached the wallet: the reconciler makes the payment
        }
        return cases;
    }

    /// <summary>
    /// Walks one withdrawal through three stages: too early to ask, asked without an answer, and
    /// asked by two rounds at once.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Reconciliations))]
    public async Task The_reconciler_settles_an_unconfirmed_withdrawal_after_the_grace_once(Store store, PaymentFaults whileWithdrawing,
        string status, long atWallet)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(store, wallet);
        var player = await LinkedPlayerAsync(backend, wallet, 120);
        // The start-up round has to be over before the withdrawal exists, or it could ask the
        // wallet in between and upset the request counts below.
        await backend.Reconciler.StartupRound;
        wallet.Faults = whileWithdrawing;
        Assert.Contains("being confirmed", (await player.AmountAsync("withdraw", 120)).Data, StringComparison.Ordinal);

        wallet.Faults = PaymentFaults.None;
        // Remembered to show that the early round does not even ask the wallet, beyond settling
        // nothing.
        var asked = wallet.PaymentRequests;
        Assert.Equal(0, await backend.Reconciler.RunRoundAsync()); // not due before the re-ask delay
        Assert.Equal(asked, wallet.PaymentRequests);
        // Moves the withdrawal past the re-ask delay; the rounds below find it due without any
        // real waiting.
        backend.Clock.Advance(TimeSpan.FromMinutes(3));
        wallet.Faults = PaymentFaults.ServerError;
        Assert.Equal(0, await backend.Reconciler.RunRoundAsync());
        Assert.Equal("Pending", await StatusAsync(backend)); // still unknown: left for the next round

        wallet.Faults = PaymentFaults.None;
        // Two rounds run together with the wallet answering. Whichever settles first, the other
        // must add neither a second payment nor a second refund.
        await Task.WhenAll(backend.Reconciler.RunRoundAsync(), backend.Reconciler.RunRoundAsync());

        Assert.Equal(status, await StatusAsync(backend));
        Assert.Single(wallet.Payments);
        Assert.Equal(atWallet, wallet.PaidByAccount().GetValueOrDefault(Account));
        Assert.Equal(wallet.PaidByAccount(), await backend.PaidByAccountAsync());
        var audit = Assert.Single(await backend.AuditAsync());
        // A paid row gives (0, 0, 120) and a refunded one (1, 120, 0); a double refund would show
        // as 2 refunds and 240 sats.
        Assert.Equal((status == "Refunded" ? 1 : 0, 120 - atWallet, atWallet), (audit.Refunds, audit.Pt, audit.Sr));
        await backend.AssertSettledBooksAsync();
    }

    /// <summary>
    /// The player has 150 sats and withdraws 100, then 50. If the first is paid in the end, the
    /// wallet holds 150; if it is refunded, only the later 50 arrive and 100 stay with the player.
    /// </summary>
    public static TheoryData<Store, PaymentFaults, string, long> LateAnswers()
    {
        // what the stand-in does with the first payment, that withdrawal's status, sats at the wallet after the next one
        var cases = new TheoryData<Store, PaymentFaults, string, long>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, PaymentFaults.Hold, "Paid", 150); // made, its answer lost on the way
            cases.Add(store, PaymentFaults.Fail | PaymentFaults.Hold, "Refunded", 50); // failed, its answer lost on the way
            cases.Add(store, PaymentFaults.ServerError, "Paid", 150); // never made: the re-ask makes it
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(LateAnswers))]
    public async Task An_unanswered_payment_is_asked_after_again_within_seconds_and_the_next_withdrawal_is_free(Store store, PaymentFaults first,
        string status, long atWallet)
    {
        // The default options are read so that the ten-second promise is checked on the real
        // settings, and the same delay is then given to the test server.
        var defaults = new Backend.Hosting.BackendOptions();
        // Rounds come every interval, so a withdrawal answered by the wallet is settled at most this long after.
        Assert.True(defaults.PaymentReaskDelay + defaults.ReconcileInterval <= TimeSpan.FromSeconds(10));
        await using var wallet = await WalletStandIn.StartAsync();
        await using var backend = await TestBackend.StartAsync(store, wallet, o => o with { PaymentReaskDelay = defaults.PaymentReaskDelay });
        var player = await LinkedPlayerAsync(backend, wallet, 150);
        await backend.Reconciler.StartupRound;
        wallet.Faults = first;
        Assert.Contains("being confirmed", (await player.AmountAsync("withdraw", 100)).Data, StringComparison.Ordinal);
        // While the 100 are pending the next withdrawal is refused, even though 50 sats are left
        // to cover it.
        Assert.Equal(Backend.Economy.Withdrawals.InProgress, (await player.AmountAsync("withdraw", 50)).Data);

        // The wallet answers from now on; the player's request is over, so no grace is waited out.
        wallet.Faults = PaymentFaults.None;
        // Advances by exactly the delay, so a withdrawal must be due at the bound and not only
        // after it.
        backend.Clock.Advance(defaults.PaymentReaskDelay);
        Assert.Equal(1, await backend.Reconciler.RunRoundAsync());

        // Read before the second withdrawal, because StatusAsync allows one row only.
        Assert.Equal(status, await StatusAsync(backend));
        Assert.Contains("50 sats sent", (await player.AmountAsync("withdraw", 50)).Data, StringComparison.Ordinal);
        Assert.Equal(atWallet, wallet.PaidByAccount()[Account]);
        Assert.Equal(wallet.PaidByAccount(), await backend.PaidByAccountAsync());
        await backend.AssertSettledBooksAsync();
    }

    /// <summary>
    /// Only the two final answers matter here; each must be applied once although two rounds hear
    /// it.
    /// </summary>
    public static TheoryData<Store, PayoutOutcome, string> Overlaps()
    {
        var cases = new TheoryData<Store, PayoutOutcome, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, PayoutOutcome.Paid, "Paid");
            cases.Add(store, PayoutOutcome.Refused, "Refunded");
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(Overlaps))]
    public async Task Two_rounds_asking_after_one_withdrawal_at_the_same_moment_settle_it_once(Store store, PayoutOutcome answer, string status)
    {
        // The one-day interval keeps timed rounds away, so the two started below are the ones that
        // meet at the gate and the count of calls stays exact.
        await using var backend = await TestBackend.StartAsync(store, o => o with { ReconcileInterval = TimeSpan.FromDays(1) });
        var player = await backend.LoginAsync("twice");
        await backend.LinkWalletAsync("twice");
        await backend.SetBalancesAsync("twice", 100, 0);
        await backend.Reconciler.StartupRound;
        backend.Payouts.Outcome = PayoutOutcome.Unknown;
        await player.AmountAsync("withdraw", 100);
        backend.Clock.Advance(TimeSpan.FromMinutes(3));

        // Both rounds read the withdrawal as pending and both hear the wallet's answer before either settles.
        backend.Payouts.Outcome = answer;
        // Holds the next two payout calls until both have come in. Without it one round could
        // finish before the other reads the withdrawal, and the race would go untested.
        backend.Payouts.GateNext(2);
        await Task.WhenAll(backend.Reconciler.RunRoundAsync(), backend.Reconciler.RunRoundAsync());

        // Three calls: one from the withdrawal itself and one from each round. Both rounds did
        // ask, so the single settlement is owed to the store and not to luck in timing.
        Assert.Equal((3, status), (backend.Payouts.Calls, await StatusAsync(backend)));
        var audit = Assert.Single(await backend.AuditAsync());
        Assert.Equal(answer == PayoutOutcome.Paid ? (0, 100L, 100L) : (1, 0L, 0L), (audit.Refunds, audit.Paid, audit.Sr));
        await backend.AssertSettledBooksAsync();
    }

    /// <summary>
    /// The wallet has already paid the 80 sats when the first server stops, but the store still
    /// says pending.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_restarted_server_settles_what_was_left_pending_at_start_up(Store store)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        // Disposed by hand further down, since it must have stopped before the second server opens
        // the same store.
        var first = await TestBackend.StartAsync(store, wallet);
        var player = await LinkedPlayerAsync(first, wallet, 80);
        wallet.Faults = PaymentFaults.Hold;
        await player.AmountAsync("withdraw", 80);
        await first.DisposeAsync();
        wallet.Faults = PaymentFaults.None;
        // The second server gets its own clock, five minutes ahead, so the withdrawal is due as
        // soon as it starts.
        var later = new ManualClock();
        later.Advance(TimeSpan.FromMinutes(5));

        await using var restarted = await TestBackend.StartAsync(store, wallet,
            o => o with { DatabasePath = first.Options.DatabasePath, PostgresConnectionString = first.Options.PostgresConnectionString, Clock = later });
        await restarted.Reconciler.StartupRound;

        Assert.Equal("Paid", await StatusAsync(restarted));
        // Exactly 80: asking again under the same key must return the first payment, where a
        // second one would make 160.
        Assert.Equal(new Dictionary<string, long> { [Account] = 80 }, wallet.PaidByAccount());
        await restarted.AssertSettledBooksAsync();
    }

    /// <summary>
    /// Works on WalletPayouts alone, without a server or store, to count the token requests of
    /// calls made together.
    /// </summary>
    [Fact]
    public async Task Callers_needing_a_token_share_one_fetch_and_a_failed_fetch_leaves_them_all_not_asked()
    {
        await using var wallet = await WalletStandIn.StartAsync();
        wallet.AddAccount(Account, "dee@example.com", "dee");
        using var client = new Backend.Wallet.WalletClient(wallet.BaseAddress, WalletStandIn.ClientId, WalletStandIn.ClientSecret, TimeSpan.FromSeconds(30));
        var payouts = new WalletPayouts(client, new ManualClock());
        // WhenAll runs through the whole sequence at once, so all six calls have started by the
        // time PayAll returns. The round's letter goes into the keys and tells the two rounds
        // apart at the wallet.
        Task<PayoutResult[]> PayAll(string round) => Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            payouts.PayAsync(new PayoutRequest(i, $"{round}-{i}", Account, 10), CancellationToken.None)));
        wallet.Faults = PaymentFaults.TokenOutage;

        // Every caller asks for the token before the one fetch can end: none waits behind another's network wait.
        var duringOutage = PayAll("a");
        // The outage may end only once the wallet is holding the token request. The time limits
        // turn a caller that hangs into a failure instead of a stuck test run.
        await wallet.TokenHeld.WaitAsync(TimeSpan.FromSeconds(30));
        wallet.EndTokenOutage();
        var notAsked = await duringOutage.WaitAsync(TimeSpan.FromSeconds(30));
        // The failed fetch must not be remembered: these six calls need a new one and get it.
        var afterOutage = await PayAll("b").WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(notAsked, r => Assert.Equal(PayoutOutcome.NotAsked, r.Outcome));
        Assert.DoesNotContain(wallet.KeysSeen, k => k.StartsWith("a-", StringComparison.Ordinal));
        Assert.All(afterOutage, r => Assert.Equal(PayoutOutcome.Paid, r.Outcome));
        // One failed fetch shared by round a and one good fetch shared by round b; a fetch per
        // caller would make 12.
        Assert.Equal(2, wallet.TokenRequests);
        // Six payments of 10 sats from round b, nothing from round a.
        Assert.Equal(60, wallet.PaidByAccount()[Account]);
    }

    /// <summary>
    /// With payouts off the reconciler can only ask what became of a key. The rows cover a key
    /// unknown to the wallet, a paid key, and two look-ups that bring no usable answer.
    /// </summary>
    public static TheoryData<Store, PaymentFaults, PaymentFaults, string, long> LookUps()
    {
        // faults while withdrawing, faults while the reconciler looks the key up, final status, sats at the wallet
        var cases = new TheoryData<Store, PaymentFaults, PaymentFaults, string, long>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, PaymentFaults.ServerError, PaymentFaults.None, "Refunded", 0); // a key the wallet never saw
            cases.Add(store, PaymentFaults.Hold, PaymentFaults.None, "Paid", 120); // a key it paid without the answer arriving
            cases.Add(store, PaymentFaults.ServerError, PaymentFaults.ServerError, "Pending", 0); // the wallet does not answer
            // The wallet has paid 120, but the server cannot learn it. The withdrawal has to stay
            // pending, as a refund would hand out the same sats again.
            cases.Add(store, PaymentFaults.Hold, PaymentFaults.Unauthorized, "Pending", 120); // the key is not asked after
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(LookUps))]
    public async Task With_payouts_off_the_reconciler_looks_pending_keys_up_paying_nothing_and_refunds_only_a_key_the_wallet_never_saw(
        Store store, PaymentFaults whileWithdrawing, PaymentFaults whileLookingUp, string status, long atWallet)
    {
        await using var wallet = await WalletStandIn.StartAsync();
        var first = await TestBackend.StartAsync(store, wallet);
        var player = await LinkedPlayerAsync(first, wallet, 120);
        wallet.Faults = whileWithdrawing;
        Assert.Contains("being confirmed", (await player.AmountAsync("withdraw", 120)).Data, StringComparison.Ordinal);
        // Stopped before the faults change, so only the second server meets those meant for the
        // look-up.
        await first.DisposeAsync();
        wallet.Faults = whileLookingUp;
        var paymentsAsked = wallet.PaymentRequests;
        var later = new ManualClock();
        later.Advance(TimeSpan.FromMinutes(5));

        await using var off = await TestBackend.StartAsync(store, wallet, o => o with
        {
            DatabasePath = first.Options.DatabasePath,
            PostgresConnectionString = first.Options.PostgresConnectionString,
            Clock = later,
            PayoutsEnabled = false,
        });
        // The start-up round alone does the look-up; no further round is run.
        await off.Reconciler.StartupRound;

        Assert.Equal(status, await StatusAsync(off));
        // The count of payment requests has not moved, and there was a single look-up in every
        // row, including those that learned nothing.
        Assert.Equal((paymentsAsked, 1), (wallet.PaymentRequests, wallet.LookUps));
        Assert.Equal(atWallet, wallet.PaidByAccount().GetValueOrDefault(Account));
        var audit = Assert.Single(await off.AuditAsync());
        // The 120 sats sit in one place only: (120, 0, 0) refunded, (0, 120, 0) paid, (0, 0, 120)
        // pending.
        Assert.Equal((status == "Refunded" ? 120 : 0, status == "Paid" ? 120 : 0, status == "Pending" ? 120 : 0), (audit.Pt, audit.Paid, audit.Pending));
        Assert.Equal(audit.Credited, audit.Pt + audit.Paid + audit.Pending);
        Assert.True(audit.Balanced);
        // Logs in again because the earlier player belongs to the stopped server. The pause is
        // reported in every row, also when the balance is 0 or a withdrawal is still pending.
        Assert.Equal(Backend.Economy.Withdrawals.Paused, (await (await off.LoginAsync("dee-phone")).AmountAsync("withdraw", 1)).Data);
    }

    /// <summary>A player with <paramref name="balance"/> sats who has logged in to the stand-in's account.</summary>
    private static async Task<TestPlayer> LinkedPlayerAsync(TestBackend backend, WalletStandIn wallet, long balance)
    {
        // The account has to exist at the wallet before the player can log in to it, and the
        // wallet must be free of faults until this method returns.
        wallet.AddAccount(Account, "dee@example.com", "dee");
        var player = await backend.LoginAsync("dee-phone");
        await backend.SetBalancesAsync("dee-phone", balance, 0);
        Assert.Contains("\"success\":true", await player.LoginWalletAsync(wallet, Account), StringComparison.Ordinal);
        return player;
    }

    /// <summary>
    /// QuerySingle throws unless the table holds exactly one row, so this also proves that no
    /// second withdrawal was recorded. Call it only while there is one.
    /// </summary>
    private static Task<string> StatusAsync(TestBackend backend) =>
        backend.ReadAsync(connection => connection.QuerySingleAsync<string>("SELECT status FROM withdrawals"));

    /// <summary>The store's random id, then the withdrawal's.</summary>
    [GeneratedRegex("^[0-9a-f]{24}-w[0-9]+$")]
    private static partial Regex PaymentKey();
}
