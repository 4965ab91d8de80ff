using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>
/// The daily payout budget's count: the sats of each cash-out day's withdrawals that are paid or being paid, over all
/// players. The day's row is also the lock that orders every server's withdrawals against the budget.
/// </summary>
internal static class PayoutDayRows
{
    /// <summary>
    /// Counts <paramref name="amount"/> against the day when the day's sats stay within <paramref name="budget"/>;
    /// false, with nothing changed, when they would not. The check and the change are one statement, so withdrawals
    /// racing on other servers cannot pass the budget together.
    /// </summary>
    public static async Task<bool> TryReserveAsync(DbConnection connection, DbTransaction transaction, long cashOutDay, long amount, long budget)
    {
        await connection.ExecuteAsync(
            "INSERT INTO payout_days (cash_out_day, reserved) VALUES (@cashOutDay, 0) ON CONFLICT (cash_out_day) DO NOTHING",
            new { cashOutDay }, transaction).ConfigureAwait(false);
        return await connection.ExecuteAsync(
            "UPDATE payout_days SET reserved = reserved + @amount WHERE cash_out_day = @cashOutDay AND reserved + @amount <= @budget",
            new { cashOutDay, amount, budget }, transaction).ConfigureAwait(false) == 1;
    }

    /// <summary>Gives a refunded withdrawal's sats back to its day's budget.</summary>
    public static Task ReleaseAsync(DbConnection connection, DbTransaction transaction, long cashOutDay, long amount) =>
        connection.ExecuteAsync(
            "UPDATE payout_days SET reserved = CASE WHEN reserved > @amount THEN reserved - @amount ELSE 0 END WHERE cash_out_day = @cashOutDay",
            new { cashOutDay, amount }, transaction);
}
