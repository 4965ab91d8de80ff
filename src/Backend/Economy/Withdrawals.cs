using Backend.Functions;
using Backend.Hosting;
using Backend.Payouts;
using Backend.Storage;

namespace Backend.Economy;

/// <summary>
/// "withdraw": pays at most the balance and the rest of the player's daily limit to their wallet-service account.
/// The sats leave the balance (and join "SR") in one transaction before the wallet service is asked, so parallel
/// withdrawals can never spend the same sats twice; a refused payout gives them back in a second transaction.
/// </summary>
internal static class Withdrawals
{
    public const string LoginWithWallet = "please login with ZEBEDEE";

    public static async Task<ResponseData> WithdrawAsync(BackendContext backend, PlayerKey player, int amount)
    {
        var now = backend.Now;
        var today = CashOutDay.Of(now);
        var plan = await ReserveAsync(backend, player, amount, today, now).ConfigureAwait(false);
        if (plan.Reply is { } reply)
            return reply;

        PayoutResult result;
        try
        {
            result = await backend.Payouts.PayAsync(new PayoutRequest(plan.WithdrawalId, plan.WalletUserId, plan.Amount), CancellationToken.None)
                .ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TimeoutException or TaskCanceledException)
        {
            // Whether the wallet service paid is unknown: the withdrawal stays pending instead of risking a second payment.
            return new ResponseData("withdraw", false, "The wallet service did not confirm the payment; it stays pending and is not paid twice.");
        }

        if (result.Paid)
        {
            await backend.Database.WriteAsync(async (connection, transaction) =>
            {
                await WalletRows.SettleAsync(connection, transaction, plan.WithdrawalId, WithdrawalStatus.Paid, result.Reference, backend.Now).ConfigureAwait(false);
                return 0;
            }).ConfigureAwait(false);
            return new ResponseData("withdraw", true, $"{plan.Amount} sats sent to your ZEBEDEE wallet.");
        }

        await RefundAsync(backend, player, plan, today).ConfigureAwait(false);
        return new ResponseData("withdraw", false, $"The payment failed ({result.FailureReason}); your sats are back in your balance.");
    }

    private static Task<Plan> ReserveAsync(BackendContext backend, PlayerKey player, int amount, long today, long now)
    {
        var database = backend.Database;
        return database.WriteAsync(async (connection, transaction) =>
        {
            var link = await WalletRows.FindLinkAsync(connection, transaction, player.Id).ConfigureAwait(false);
            if (link is null)
                return Plan.Answer(false, LoginWithWallet);

            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var redeemed = await CurrencyRows.RollOverAsync(connection, transaction, player.Id, money, today, now).ConfigureAwait(false);
            var leftToday = CashOutDay.DailyLimit - redeemed;
            // A used-up day is a settled request, not an error: the game starts its cool-down from this reply.
            if (leftToday <= 0)
                return Plan.Answer(true, $"0 sats paid: today's {CashOutDay.DailyLimit} sats are withdrawn already. Come back tomorrow!");
            if (amount <= 0)
                return Plan.Answer(false, "Nothing to withdraw: ask for at least 1 sat.");
            if (money.Pt <= 0)
                return Plan.Answer(false, "NOT ENOUGH BALANCE!");

            var pay = (int)Math.Min(amount, Math.Min(money.Pt, leftToday));
            await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.PT, -pay, "withdraw", now).ConfigureAwait(false);
            await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.SR, pay, "withdraw", now).ConfigureAwait(false);
            var id = await WalletRows.InsertPendingAsync(connection, transaction, player.Id, pay, today, now).ConfigureAwait(false);
            return new Plan(null, id, link.WalletUserId, pay);
        });
    }

    private static Task RefundAsync(BackendContext backend, PlayerKey player, Plan plan, long day)
    {
        var database = backend.Database;
        var now = backend.Now;
        return database.WriteAsync(async (connection, transaction) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.PT, plan.Amount, "withdraw refused", now).ConfigureAwait(false);
            // After a day change the count was started afresh and no longer holds these sats.
            if (money.SrDay == day)
                await CurrencyRows.ChangeAsync(connection, transaction, player.Id, Currency.SR, -Math.Min(plan.Amount, money.Sr), "withdraw refused", now)
                    .ConfigureAwait(false);
            await WalletRows.SettleAsync(connection, transaction, plan.WithdrawalId, WithdrawalStatus.Refunded, null, now).ConfigureAwait(false);
            return 0;
        });
    }

    /// <summary>Either an answer without payment, or the reserved withdrawal to pay.</summary>
    private sealed record Plan(ResponseData? Reply, long WithdrawalId, string WalletUserId, int Amount)
    {
        public static Plan Answer(bool success, string message) => new(new ResponseData("withdraw", success, message), 0, "", 0);
    }
}
