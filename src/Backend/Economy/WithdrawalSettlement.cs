using Backend.Payouts;

namespace Backend.Economy;

/// <summary>
/// Settles a pending withdrawal once the wallet service's answer is known. Every settlement is a conditional move out
/// of Pending, and a refund gives the sats back in the same transaction only when that move changed the row, so
/// however many attempts answer, a withdrawal is paid at most once and refunded at most once, never both. A refund
/// also gives the sats back to the day's payout budget.
/// </summary>
internal static class WithdrawalSettlement
{
    /// <summary>What the wallet service is asked for this withdrawal, the same on every attempt.</summary>
    public static PayoutRequest RequestFor(BackendContext backend, PendingWithdrawal withdrawal) =>
        new(withdrawal.Id, $"{backend.StoreId}-w{withdrawal.Id}", withdrawal.WalletAccountId, checked((int)withdrawal.Amount));

    /// <summary>
    /// Has the reconciler ask after the withdrawal once the re-ask delay has passed. When the store cannot record it, the
    /// withdrawal is asked after once its grace is over, as if its server had stopped.
    /// </summary>
    public static Task AskSoonAsync(BackendContext backend, PendingWithdrawal withdrawal)
    {
        var askAt = backend.Now + (long)backend.Options.PaymentReaskDelay.TotalMilliseconds;
        return backend.Database.WriteAsync((connection, transaction) => WalletRows.AskAtAsync(connection, transaction, withdrawal.Id, askAt));
    }

    /// <summary>
    /// Records a paid or refused payout; returns the withdrawal's status afterwards, which is the earlier settlement's
    /// when another attempt settled it first.
    /// </summary>
    public static async Task<WithdrawalStatus> SettleAsync(BackendContext backend, PendingWithdrawal withdrawal, PayoutResult result)
    {
        var database = backend.Database;
        var now = backend.Now;
        var paid = result.Outcome == PayoutOutcome.Paid;
        var settledHere = false;
        var after = await database.WriteAsync(async (connection, transaction) =>
        {
            var status = paid ? WithdrawalStatus.Paid : WithdrawalStatus.Refunded;
            settledHere = false;
            if (!await WalletRows.SettleAsync(connection, transaction, withdrawal.Id, status, result.Reference, result.FailureReason, now).ConfigureAwait(false))
                return await WalletRows.StatusAsync(connection, transaction, withdrawal.Id).ConfigureAwait(false);
            settledHere = true;
            if (paid)
                return status;

            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, withdrawal.PlayerId).ConfigureAwait(false);
            await CurrencyRows.ChangeAsync(connection, transaction, withdrawal.PlayerId, Currency.PT, withdrawal.Amount, "withdraw refused", now).ConfigureAwait(false);
            await PayoutDayRows.ReleaseAsync(connection, transaction, withdrawal.CashOutDay, withdrawal.Amount).ConfigureAwait(false);
            // After a day change the count was started afresh and no longer holds these sats.
            if (money.SrDay == withdrawal.CashOutDay)
                await CurrencyRows.ChangeAsync(connection, transaction, withdrawal.PlayerId, Currency.SR, -Math.Min(withdrawal.Amount, money.Sr), "withdraw refused", now)
                    .ConfigureAwait(false);
            return status;
        }).ConfigureAwait(false);
        // Counted once the move out of Pending has committed, by whichever attempt made it.
        if (settledHere)
            backend.Metrics.Withdrawal(paid ? "paid" : "refunded");
        return after;
    }
}
