using Backend.Client;
using Backend.Functions;
using Backend.Payouts;

namespace Backend.Economy;

/// <summary>
/// "withdraw": pays at most the balance, the rest of the player's daily limit and the rest of the daily limit of the
/// wallet account they are linked to (which counts the withdrawals of every player it was linked to that day). The
/// sats leave the balance (and join "SR") in one transaction before the wallet service is asked, so parallel
/// withdrawals can never spend the same sats twice. A payout the wallet service refused gives them back; one it did
/// not answer, or was not asked about, stays pending for the payout reconciler, which asks after it again by its key
/// within seconds. While payouts are switched off, or
/// when the withdrawal would take the day past the payout budget of all players, it is paused and deducts nothing.
/// </summary>
internal static class Withdrawals
{
    /// <summary>
    /// The answer while the player has no wallet linked. The game reads it as a protocol string (it starts the wallet
    /// login on it, and shows its own words), so it stays as the game knows it, whatever the wallet is called.
    /// </summary>
    public const string LoginWithWallet = "please login with ZEBEDEE";

    /// <summary>The answer while another withdrawal of the player or the wallet account is still being paid.</summary>
    public const string InProgress = "A withdrawal is in progress: wait until it is paid, then ask again.";

    /// <summary>The answer while payouts are switched off or the day's payout budget is spent.</summary>
    public const string Paused = "Cash-out is paused for today. Your sats stay in your balance: please try again tomorrow.";

    public static async Task<ResponseData> WithdrawAsync(BackendContext backend, PlayerKey player, int amount)
    {
        if (!backend.PayoutsOpen)
        {
            backend.Metrics.Withdrawal("paused");
            return new ResponseData("withdraw", false, Paused);
        }
        var now = backend.Now;
        var plan = await ReserveAsync(backend, player, amount, CashOutDay.Of(now), now).ConfigureAwait(false);
        if (plan.Reply is { } reply)
        {
            backend.Metrics.Withdrawal(reply.Data == Paused ? "paused" : "declined");
            return reply;
        }
        var withdrawal = plan.Withdrawal!;

        PayoutResult result;
        try
        {
            result = await backend.Payouts.PayAsync(WithdrawalSettlement.RequestFor(backend, withdrawal), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whether the wallet service paid is unknown: the withdrawal stays pending instead of risking a second payment.
            result = PayoutResult.Unknown(e.Message);
        }

        switch (result.Outcome)
        {
            case PayoutOutcome.Paid or PayoutOutcome.Refused:
                var status = await WithdrawalSettlement.SettleAsync(backend, withdrawal, result).ConfigureAwait(false);
                return status == WithdrawalStatus.Paid
                    ? new ResponseData("withdraw", true, $"{SatAmounts.Text(withdrawal.Amount)} sent to your {await WalletWordsAsync(backend).ConfigureAwait(false)}.")
                    : new ResponseData("withdraw", false, $"The payment failed ({result.FailureReason}); your sats are back in your balance.");
            case PayoutOutcome.NotAsked or PayoutOutcome.Unknown:
                // Nothing is known of the key (another server's reconciler may be paying it): only the wallet's word settles
                // it. This request is over, so the reconciler asks again shortly instead of after the grace.
                backend.Metrics.Withdrawal("unconfirmed");
                await WithdrawalSettlement.AskSoonAsync(backend, withdrawal).ConfigureAwait(false);
                return new ResponseData("withdraw", false,
                    $"The wallet service has not confirmed the payment of {SatAmounts.Text(withdrawal.Amount)} yet; it is being confirmed and will not be paid twice.");
            default:
                throw new InvalidOperationException("A payout outcome without a rule: " + result.Outcome);
        }
    }

    /// <summary>The wallet by the name it announces, or plainly "wallet" while it has not said.</summary>
    private static async Task<string> WalletWordsAsync(BackendContext backend) =>
        await backend.Payouts.WalletNameAsync(CancellationToken.None).ConfigureAwait(false) ?? "wallet";

    private static Task<Plan> ReserveAsync(BackendContext backend, PlayerKey player, int amount, long today, long now)
    {
        var database = backend.Database;
        return database.WriteAsync(async (connection, transaction) =>
        {
            if (await WalletRows.FindLinkAsync(connection, transaction, player.Id).ConfigureAwait(false) is not { } link)
                return Plan.Answer(false, LoginWithWallet);
            // The account's lock comes before the player's row, as in the wallet login, and the link is read again
            // under it: a second player's login cannot take the account away while this withdrawal counts its day.
            var account = link.WalletUserId;
            await WalletRows.LockAccountAsync(connection, transaction, database.Dialect, account, now).ConfigureAwait(false);
            if ((await WalletRows.FindLinkAsync(connection, transaction, player.Id).ConfigureAwait(false))?.WalletUserId != account)
                return Plan.Answer(false, LoginWithWallet);

            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            // Both locks are held, so no other withdrawal of this player or account can be reserved while this one looks.
            // One still being paid may yet be refunded: until it settles, the day's rest is not known, and answering
            // "used up" would let the game start its cool-down on a day that may pay nothing.
            if (await WalletRows.HasPendingAsync(connection, transaction, player.Id, account).ConfigureAwait(false))
                return Plan.Answer(false, InProgress);
            var redeemed = await CurrencyRows.RollOverAsync(connection, transaction, player.Id, money, today, now).ConfigureAwait(false);
            var accountWithdrawn = await WalletRows.WithdrawnTodayAsync(connection, transaction, account, today).ConfigureAwait(false);
            var leftToday = CashOutDay.DailyLimit - Math.Max(redeemed, accountWithdrawn);
            // A used-up day is a settled request, not an error: the game starts its cool-down from this reply.
            if (leftToday <= 0)
                return Plan.Answer(true, $"0 sats paid: today's {CashOutDay.DailyLimit} sats are withdrawn already. Come back tomorrow!");
            if (amount <= 0)
                return Plan.Answer(false, "Nothing to withdraw: ask for at least 1 sat.");
            if (money.Pt <= 0)
                return Plan.Answer(false, "NOT ENOUGH BALANCE!");

            var pay = Math.Min(amount, Math.Min(money.Pt, leftToday));
            if (!await PayoutDayRows.TryReserveAsync(connection, transaction, today, pay, backend.Options.DailyPayoutBudget).ConfigureAwait(false))
                return Plan.Answer(false, Paused);
            await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.PT, -pay, "withdraw", now).ConfigureAwait(false);
            await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.SR, pay, "withdraw", now).ConfigureAwait(false);
            var askAt = now + (long)backend.Options.ReconcileGrace.TotalMilliseconds;
            var withdrawal = await WalletRows.InsertPendingAsync(connection, transaction, player.Id, account, pay, today, now, askAt).ConfigureAwait(false);
            return new Plan(null, withdrawal);
        });
    }

    /// <summary>Either an answer without payment, or the reserved withdrawal to pay.</summary>
    private sealed record Plan(ResponseData? Reply, PendingWithdrawal? Withdrawal)
    {
        public static Plan Answer(bool success, string message) => new(new ResponseData("withdraw", success, message), null);
    }
}
