/*
 * Drives the server's functions through logged-in client sessions, then compares the reply with
 * the stored balances, the ledger and what the fake payout service paid. A typical test starts a
 * backend with its own options, logs players in by custom id, prepares balances or a wallet
 * directly on the backend, makes the call and reads the books back. Time moves through
 * backend.Clock, so refills, new days and expired tickets need no real waiting. Where a call must
 * leave no trace, a fingerprint taken after the setup is compared with one taken after the call.
 */
using Backend.Client.Models;
using Backend.Tests.Fixtures;

namespace Backend.Tests;

/// <summary>Every server function through the client library, on a real loopback server over each store.</summary>
public sealed class ContractTests
{
    /// <summary>
    /// The same custom id leads back to the same player, with a new ticket for each login. The 7 PT
    /// granted between the two logins must show in the second login's payload, which proves that
    /// balances are read at login.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Login_creates_the_account_once_and_returns_both_balances(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var first = await backend.LoginAsync("device-1");
        await backend.GrantAsync("device-1", 7);
        var again = await backend.LoginAsync("device-1");

        Assert.True(first.Login.NewlyCreated);
        Assert.False(again.Login.NewlyCreated);
        Assert.Equal(first.Login.PlayerId, again.Login.PlayerId);
        Assert.NotEqual(first.Ticket, again.Ticket);
        Assert.Equal(new Dictionary<string, int> { ["PT"] = 7, ["SR"] = 0 }, again.Login.InfoResultPayload!.UserVirtualCurrency);

        // With CreateAccount false an unknown custom id is an error, 404, instead of a new
        // account.
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => Calls.Await<LoginResult>((ok, fail) => backend.NewClient().LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = "never-seen", CreateAccount = false }, ok, fail)));
        Assert.Equal((404, "account_not_found"), (refused.Error.HttpStatus, refused.Error.Error));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Verified_credits_reach_the_balance_the_ledger_and_the_score(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("earner");
        // The watch opens before the first replay is sent, so that both settlements fall within
        // it; the balances are read only after two credits are verified.
        using var settlements = backend.WatchSettlements();

        await player.PlayAsync(backend, 0);
        await player.PlayAsync(backend, 1);
        await settlements.WaitForAsync(2, "verified");

        Assert.Equal(new("getPoints", true, "2"), await player.CallAsync("getPoints", playerEvent: true));
        Assert.Equal(new("getPendingPoints", true, "0"), await player.CallAsync("getPendingPoints"));
        Assert.Equal(new("getsatRedeemed", true, "0"), await player.CallAsync("getsatRedeemed"));
        // Two levels at one sat each: the balance and the ledger's PT sum are both 2, from two
        // ledger rows, and the SR side stays 0.
        Assert.Equal(new Books(2, 0, 2, 0, 2), await backend.BooksAsync("earner"));
        var board = await Calls.Await<GetLeaderboardResult>((ok, fail) => player.Client.GetLeaderboard(
            new GetLeaderboardRequest { StatisticName = "PlayerScore", MaxResultsCount = 10 }, ok, fail));
        // The player posted no statistic here; the score of 2 comes from the verified credits
        // alone.
        Assert.Equal(2, Assert.Single(board.Leaderboard).StatValue);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Credits_of_another_amount_are_refused_and_credits_past_the_allowance_wait_until_it_refills(Store store)
    {
        // The allowance starts at two credits and refills at 60 a minute. Of the three levels
        // played below, two are verified and the third waits as pending until the clock is moved.
        await using var backend = await TestBackend.StartAsync(store, o => o with { CreditBurst = 2, CreditRefillPerMinute = 60 });
        var player = await backend.LoginAsync("scripted");
        using var settlements = backend.WatchSettlements();
        for (var level = 0; level < 3; level++)
            await player.PlayAsync(backend, level, ticks: 60);
        await settlements.WaitForAsync(2, "verified");
        await settlements.WaitForAsync(1, "pending");
        // The ticket is fetched before the fingerprint is taken, so that whatever fetching does to
        // the store cannot be mistaken for a trace of the refused calls.
        var ticket = (await player.TicketsAsync())[0];
        var before = await backend.FingerprintAsync();
        // None of these is the one sat that a played level credits: nothing, a negative amount,
        // one too many and far too many are refused alike, as an invalid argument.
        foreach (var amount in new[] { 0, -1, 2, 101 })
        {
            var refused = await Assert.ThrowsAsync<BackendFailure>(() => player.CallAsync("addPoint",
                new { amount, replay = Convert.ToBase64String(Attempts.Replay(ticket, 5)) }));
            Assert.Equal((400, "invalid_argument"), (refused.Error.HttpStatus, refused.Error.Error));
        }
        Assert.Equal(before, await backend.FingerprintAsync());
        // The refused calls changed neither side: two sats can be spent and the third still waits.
        Assert.Equal((2, 1), (await player.PointsAsync(), await player.PendingAsync()));

        // The allowance refills at one sat a second.
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        // The count covers the whole watch: the two credits verified earlier plus the one that
        // waited, which settles without being sent again.
        await settlements.WaitForAsync(3, "verified");
        Assert.Equal((3, 0), (await player.PointsAsync(), await player.PendingAsync()));
        Assert.Equal(new Books(3, 0, 3, 0, 3), await backend.BooksAsync("scripted"));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Withdraw_without_a_wallet_login_asks_for_it_and_pays_nothing(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("no-wallet");
        // The balance covers the full amount asked, so the missing wallet login is what stops the
        // withdrawal.
        await backend.SetBalancesAsync("no-wallet", 50, 0);

        Assert.Equal(new("withdraw", false, "please login with ZEBEDEE"), await player.AmountAsync("withdraw", 50));
        Assert.Equal(50, await player.PointsAsync());
        Assert.Empty(backend.Payouts.Paid);
    }

    /// <summary>
    /// For a positive request the sats paid are the smallest of the amount asked, the balance and
    /// what is left of the day's 200. With balance 300, 120 withdrawn and 500 asked that is
    /// min(500, 300, 80) = 80. Requests past a limit are cut down to it, not refused.
    /// </summary>
    public static TheoryData<Store, int, int, int, bool, int> WithdrawCases()
    {
        // balance, withdrawn today, amount asked, reply success, sats paid
        var cases = new TheoryData<Store, int, int, int, bool, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, 150, 0, 150, true, 150);
            cases.Add(store, 300, 120, 80, true, 80);
            cases.Add(store, 300, 120, 500, true, 80); // asks past the day's rest
            cases.Add(store, 40, 0, 150, true, 40); // asks past the balance
            cases.Add(store, 50, 200, 0, true, 0); // the day is used up: settled, nothing paid
            // While the day still has room, asking for nothing or less, or asking with an empty
            // balance, is answered as a failure. The row above, with the day used up, is a success
            // that pays nothing.
            cases.Add(store, 50, 0, 0, false, 0);
            cases.Add(store, 50, 0, -20, false, 0);
            cases.Add(store, 0, 0, 10, false, 0);
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(WithdrawCases))]
    public async Task Withdraw_pays_at_most_the_balance_and_the_rest_of_the_day(Store store, int balance, int redeemed, int asked, bool success, int paid)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("cash-out");
        await backend.LinkWalletAsync("cash-out");
        // The amount already withdrawn is written straight to the balance, without a payout, so
        // PaidTotal below counts this test's withdrawal alone.
        await backend.SetBalancesAsync("cash-out", balance, redeemed);

        var reply = await player.AmountAsync("withdraw", asked);

        Assert.Equal(("withdraw", success), (reply.Type, reply.Success));
        Assert.Equal(paid, backend.Payouts.PaidTotal);
        var books = await backend.BooksAsync("cash-out");
        // Paid sats move from PT to SR: 300 and 120 with 80 paid become 220 and 200. Where nothing
        // is paid, the same sums demand unchanged balances.
        Assert.Equal((balance - paid, redeemed + paid), (books.Pt, books.Sr));
        Assert.True(books.Balanced);
        Assert.Equal((redeemed + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), (await player.CallAsync("getsatRedeemed")).Data);
    }

    /// <summary>
    /// The day's payout budget is shared by the players, unlike the daily limit, which counts for
    /// one player.
    /// </summary>
    public static TheoryData<Store, bool, long, int, int, int> PayoutBudgetCases()
    {
        // payouts switched on, the day's payout budget, sats another player withdrew today, amount asked, sats paid (0: paused)
        var cases = new TheoryData<Store, bool, long, int, int, int>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            cases.Add(store, true, 100, 60, 40, 40); // up to the budget exactly
            // A request past the budget is paused whole, not cut to the rest: 40 sats are left, 50
            // are asked, and none are paid.
            cases.Add(store, true, 100, 60, 50, 0); // past it
            cases.Add(store, true, 100, 100, 1, 0); // spent
            cases.Add(store, true, 0, 0, 10, 0);
            cases.Add(store, false, 100_000, 0, 50, 0); // switched off
        }
        return cases;
    }

    [SkippableTheory, MemberData(nameof(PayoutBudgetCases))]
    public async Task A_withdrawal_past_the_days_payout_budget_or_with_payouts_off_is_paused_and_deducts_nothing(Store store, bool enabled, long budget,
        int othersToday, int asked, int paid)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { PayoutsEnabled = enabled, DailyPayoutBudget = budget });
        // Another player spends part of the budget through a real withdrawal, so the budget is
        // tested with sats that were actually paid out.
        if (othersToday > 0)
        {
            var other = await backend.LoginAsync("early-bird");
            await backend.LinkWalletAsync("early-bird");
            await backend.SetBalancesAsync("early-bird", othersToday, 0);
            Assert.True((await other.AmountAsync("withdraw", othersToday)).Success);
        }
        var player = await backend.LoginAsync("late-comer");
        await backend.LinkWalletAsync("late-comer");
        await backend.SetBalancesAsync("late-comer", 80, 0);
        // Taken after the late-comer's login, wallet and balance are in place, so a difference
        // later can come only from the withdrawal.
        var before = await backend.FingerprintAsync();
        var books = await backend.BooksAsync("late-comer");

        var reply = await player.AmountAsync("withdraw", asked);

        Assert.Equal(othersToday + paid, backend.Payouts.PaidTotal);
        if (paid > 0)
        {
            Assert.True(reply.Success);
            // In the paying case 40 of the 80 sats move from PT to SR, in the balances and in the
            // ledger sums alike, and the withdrawal adds two ledger rows. Starting from the
            // earlier books keeps the rows written by the setup in the count.
            Assert.Equal(books with { Pt = 80 - paid, Sr = paid, LedgerPt = 80 - paid, LedgerSr = paid, LedgerRows = books.LedgerRows + 2 },
                await backend.BooksAsync("late-comer"));
            return;
        }
        // From here on the withdrawal was paused: the reply says so, and the books, the whole
        // fingerprint and the player's withdrawn count are as before.
        Assert.Equal(new("withdraw", false, Backend.Economy.Withdrawals.Paused), reply);
        Assert.Equal(books, await backend.BooksAsync("late-comer"));
        Assert.Equal(before, await backend.FingerprintAsync());
        Assert.Equal(new("getsatRedeemed", true, "0"), await player.CallAsync("getsatRedeemed"));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_refunded_withdrawal_gives_its_sats_back_to_the_days_payout_budget_and_a_new_utc_day_brings_a_new_budget(Store store)
    {
        // The budget equals one player's full withdrawal. If the refused 100 sats still counted,
        // the second player's 100 would be paused as well.
        await using var backend = await TestBackend.StartAsync(store, o => o with { DailyPayoutBudget = 100 });
        var players = new List<TestPlayer>();
        foreach (var name in new[] { "refused", "second", "third" })
        {
            players.Add(await backend.LoginAsync(name));
            await backend.LinkWalletAsync(name);
            await backend.SetBalancesAsync(name, 100, 0);
        }
        backend.Payouts.Outcome = Backend.Payouts.PayoutOutcome.Refused;
        Assert.False((await players[0].AmountAsync("withdraw", 100)).Success);
        // The outcome set on the fake stays in force until changed, so it is put back before the
        // next player withdraws.
        backend.Payouts.Outcome = Backend.Payouts.PayoutOutcome.Paid;

        var second = await players[1].AmountAsync("withdraw", 100);
        // The second player has used the budget to the last sat, so even a single sat is paused.
        var third = await players[2].AmountAsync("withdraw", 1);
        backend.Clock.Advance(TimeSpan.FromDays(1));
        // The third player logs in again because the ticket from the day before has expired by
        // now.
        var tomorrow = await (await backend.LoginAsync("third")).AmountAsync("withdraw", 1);

        Assert.Equal((true, Backend.Economy.Withdrawals.Paused, true), (second.Success, third.Data, tomorrow.Success));
        // 100 sats to the second player and 1 to the third on the next day; the refused payout
        // adds nothing.
        Assert.Equal(101, backend.Payouts.PaidTotal);
        Assert.Equal((100, 99), ((await backend.BooksAsync("refused")).Pt, (await backend.BooksAsync("third")).Pt));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_refused_payout_gives_the_sats_back(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("refused");
        await backend.LinkWalletAsync("refused");
        await backend.SetBalancesAsync("refused", 60, 0);
        backend.Payouts.Outcome = Backend.Payouts.PayoutOutcome.Refused;

        var reply = await player.AmountAsync("withdraw", 60);

        Assert.False(reply.Success);
        var books = await backend.BooksAsync("refused");
        // The refund restores both sides: the 60 sats are back in PT, and SR is 0 again, so the
        // failed attempt does not eat into the player's daily limit.
        Assert.Equal((60, 0, true), (books.Pt, books.Sr, books.Balanced));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task A_new_utc_day_restarts_the_withdrawn_count_and_hasDayPassed_reports_it_once(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("daily");
        await backend.LinkWalletAsync("daily");
        await backend.SetBalancesAsync("daily", 500, 0);
        // This uses up the whole daily limit of 200, so a further payment is possible only once
        // the count restarts.
        await player.AmountAsync("withdraw", 200);

        Assert.Equal(("hasDayPassed", false), Outcome(await player.CallAsync("hasDayPassed")));
        backend.Clock.Advance(TimeSpan.FromHours(23.5)); // 23:35 UTC: still the same day
        // A reply that starts with "10 " would mean ten sats were paid; late on the same day the
        // limit must still hold.
        Assert.False((await player.AmountAsync("withdraw", 10)).Data.StartsWith("10 ", StringComparison.Ordinal));
        Assert.Equal(("hasDayPassed", false), Outcome(await player.CallAsync("hasDayPassed")));

        backend.Clock.Advance(TimeSpan.FromHours(1)); // 00:35 UTC of the next day; the day-old ticket has expired
        var relogin = await backend.LoginAsync("daily");
        // The withdrawn count already reads 0 at login, before hasDayPassed is asked, so the
        // restart does not depend on that call.
        Assert.Equal(0, relogin.Login.InfoResultPayload!.UserVirtualCurrency!["SR"]);
        Assert.Equal(("hasDayPassed", true), Outcome(await relogin.CallAsync("hasDayPassed")));
        // The first call has consumed the news of the day change, so a second one on the same day
        // answers false.
        Assert.Equal(("hasDayPassed", false), Outcome(await relogin.CallAsync("hasDayPassed")));
        Assert.Equal(new("setsatRedeemed", true, "0"), await relogin.CallAsync("setsatRedeemed"));

        await relogin.AmountAsync("withdraw", 200);
        Assert.Equal(400, backend.Payouts.PaidTotal);
        var books = await backend.BooksAsync("daily");
        // Two payouts of 200 leave 100 of the 500, while SR holds the new day's 200 alone. The
        // books must still balance, so the daily restart may not put the ledger out of step.
        Assert.Equal((100, 200, true), (books.Pt, books.Sr, books.Balanced));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_board_ranks_what_players_earned_and_high_scores_are_checked_against_it(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var players = new List<TestPlayer>();
        // The amounts are granted out of rank order, so the board's order cannot come from the
        // order in which players joined.
        foreach (var (name, earned) in new[] { ("Ann", 30), ("Ben", 50), ("Cid", 10) })
        {
            var player = await backend.LoginAsync("id-" + name);
            await Calls.Await<UpdateUserTitleDisplayNameResult>((ok, fail) => player.Client.UpdateUserTitleDisplayName(
                new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));
            await backend.GrantAsync("id-" + name, earned);
            // A score within what was earned is confirmed with the kept score; one above it is refused.
            Assert.Equal(new("UpdateHighScore", true, earned.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                await player.AmountAsync("UpdateHighScore", earned / 2));
            // One more than was earned is already too much: Ann with 30 is confirmed at 15 but
            // refused at 31.
            var unearned = await Assert.ThrowsAsync<BackendFailure>(() => player.AmountAsync("UpdateHighScore", earned + 1));
            Assert.Equal((403, "unearned_score"), (unearned.Error.HttpStatus, unearned.Error.Error));
            players.Add(player);
        }
        var unranked = await backend.LoginAsync("id-none");

        var top = await Calls.Await<GetLeaderboardResult>((ok, fail) => unranked.Client.GetLeaderboard(
            new GetLeaderboardRequest { StatisticName = "PlayerScore", MaxResultsCount = 10 }, ok, fail));
        // Positions count from 0, and the player without a score, who asks for the board, has no
        // row on it.
        Assert.Equal([(0, "Ben", 50), (1, "Ann", 30), (2, "Cid", 10)], top.Leaderboard.Select(e => (e.Position, e.DisplayName, e.StatValue)));

        // With room for one row, the board around Ann is her own row, and it keeps her position on
        // the full board, 1, instead of starting again from 0.
        var own = await Calls.Await<GetLeaderboardResult>((ok, fail) => players[0].Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = "PlayerScore", MaxResultsCount = 1 }, ok, fail));
        Assert.Equal((1, "Ann", 30), own.Leaderboard.Select(e => (e.Position, e.DisplayName, e.StatValue)).Single());
        var none = await Calls.Await<GetLeaderboardResult>((ok, fail) => unranked.Client.GetLeaderboardAroundPlayer(
            new GetLeaderboardAroundPlayerRequest { StatisticName = "PlayerScore" }, ok, fail));
        // A player who has earned nothing gets an empty list, not an error or a row with a score
        // of 0.
        Assert.Empty(none.Leaderboard);
    }

    public static TheoryData<Store, string, int, int, string> StatisticUpdates()
    {
        // statistic, value, status (200: accepted), error code
        var updates = new TheoryData<Store, string, int, int, string>();
        foreach (var store in new[] { Store.Sqlite, Store.Postgres })
        {
            updates.Add(store, "Stars", 7, 200, "");
            updates.Add(store, "Stars", 0, 200, "");
            // PlayerScore is refused whatever the value: even 1, which is less than the 3 sats the
            // test grants, is turned away because the server keeps this statistic itself.
            updates.Add(store, "PlayerScore", 1_000_000, 403, "server_statistic");
            updates.Add(store, "PlayerScore", 1, 403, "server_statistic");
            updates.Add(store, "Stars", -1, 400, "invalid_argument");
            // Coins is not among the statistics the backend is started with, so the name is
            // refused although the value is valid.
            updates.Add(store, "Coins", 5, 400, "unknown_statistic");
        }
        return updates;
    }

    [SkippableTheory, MemberData(nameof(StatisticUpdates))]
    public async Task Clients_post_only_the_titles_own_statistics_with_values_of_0_or_more(Store store, string name, int value, int status, string error)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { Statistics = ["PlayerScore", "Stars"] });
        var player = await backend.LoginAsync("poster");
        await backend.GrantAsync("poster", 3);
        var before = await backend.FingerprintAsync();

        // Each request carries a valid Stars update of 2 ahead of the case's own. A refusal must
        // drop both, which the fingerprint taken just before shows. The call starts here and is
        // awaited further down, as a success or as a failure.
        var update = Calls.Await<UpdatePlayerStatisticsResult>((ok, fail) => player.Client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = "Stars", Value = 2 }, new StatisticUpdate { StatisticName = name, Value = value }],
        }, ok, fail));

        // Kept as a function so that the board is read when it is called, after the update has
        // finished.
        var board = () => Calls.Await<GetLeaderboardResult>((ok, fail) => player.Client.GetLeaderboard(
            new GetLeaderboardRequest { StatisticName = name, MaxResultsCount = 10 }, ok, fail));
        if (status == 200)
        {
            await update;
            // Both Stars values arrive in one request and the higher one is kept: 2 and 7 give 7,
            // 2 and 0 give 2.
            Assert.Equal(Math.Max(2, value), Assert.Single((await board()).Leaderboard).StatValue);
            return;
        }
        var refused = await Assert.ThrowsAsync<BackendFailure>(() => update);
        Assert.Equal((status, error), (refused.Error.HttpStatus, refused.Error.Error));
        Assert.Equal(before, await backend.FingerprintAsync());
        // The score is still the 3 granted sats.
        if (name == "PlayerScore")
            Assert.Equal(3, Assert.Single((await board()).Leaderboard).StatValue);
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Display_names_are_unique_per_title_whatever_the_letter_case(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var first = await backend.LoginAsync("first");
        var second = await backend.LoginAsync("second");
        Task<UpdateUserTitleDisplayNameResult> Rename(TestPlayer player, string name) => Calls.Await<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            player.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));

        var before = await Calls.Await<GetAccountInfoResult>((ok, fail) => first.Client.GetAccountInfo(ok, fail));
        await Rename(first, "Rope Star");
        await Rename(first, "Rope Star"); // the holder may set it again
        // The name differs from the first player's in letter case alone and still counts as taken.
        // The first player's own repeat just above goes through, so the check has to leave out the
        // holder.
        var taken = await Assert.ThrowsAsync<BackendFailure>(() => Rename(second, "rope STAR"));
        var after = await Calls.Await<GetAccountInfoResult>((ok, fail) => first.Client.GetAccountInfo(ok, fail));

        Assert.Null(before.AccountInfo.DisplayName);
        Assert.Equal("Rope Star", after.AccountInfo.DisplayName);
        Assert.Equal((409, "display_name_taken"), (taken.Error.HttpStatus, taken.Error.Error));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task Tickets_stop_working_when_revoked_or_expired(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store, o => o with { SessionLifetime = TimeSpan.FromHours(1) });
        var leaving = await backend.LoginAsync("leaving");
        var idle = await backend.LoginAsync("idle");
        // Kept before the logout, because the raw request below presents this ticket without going
        // through the client.
        var staleTicket = leaving.Ticket;

        await Calls.Await<LogoutResult>((ok, fail) => leaving.Client.Logout(ok, fail));
        Assert.Equal((401, "invalid_session"), await backend.PostRawAsync("client/execute-function", """{"functionName":"getPoints"}""", staleTicket));

        // The ticket works before the clock moves. The 61 minutes that follow exceed the one-hour
        // lifetime whether it is counted from the login or from this call.
        Assert.Equal(0, await idle.PointsAsync());
        backend.Clock.Advance(TimeSpan.FromMinutes(61));
        var expired = await Assert.ThrowsAsync<BackendFailure>(idle.PointsAsync);
        Assert.Equal((401, "invalid_session"), (expired.Error.HttpStatus, expired.Error.Error));
    }

    [SkippableTheory, MemberData(nameof(TestPostgres.BothStores), MemberType = typeof(TestPostgres))]
    public async Task The_wallet_code_exchange_fails_clearly_until_a_wallet_service_is_connected(Store store)
    {
        await using var backend = await TestBackend.StartAsync(store);
        var player = await backend.LoginAsync("wallet-later");

        // The failure arrives as an ordinary reply with Success false, not as a BackendFailure, so
        // the player can be shown its text.
        var reply = await player.CallAsync("getUserData", TestPlayer.WalletLogin("x", TestPlayer.Verifier, TestSupport.WalletLogin.NewState()), playerEvent: true);

        Assert.Equal(("getUserData", false), Outcome(reply));
        Assert.Contains("not available", reply.Data, StringComparison.Ordinal);
    }

    /// <summary>
    /// Leaves out the reply's text, for tests that settle on the type and the success flag or check
    /// the text separately.
    /// </summary>
    private static (string, bool) Outcome(Backend.Functions.ResponseData reply) => (reply.Type, reply.Success);
}
