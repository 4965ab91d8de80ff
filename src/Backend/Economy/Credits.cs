using System.Data.Common;
using Dapper;

namespace Backend.Economy;

/// <summary>
/// Earned sats: the sat of a level won in a verified replay (settled by the verification queue through the credit
/// queue) and sats earned outside it (a wheel prize). The balance, the ledger row, the lifetime sats and the
/// "PlayerScore" statistic change in one transaction.
/// </summary>
internal static class Credits
{
    /// <summary>The leaderboard statistic: the highest of the lifetime sats earned and any score the player posted.</summary>
    public const string ScoreStatistic = "PlayerScore";

    /// <summary>What a won level earns.</summary>
    public const int LevelSats = 1;

    /// <summary>
    /// Adds sats earned outside the credit queue (a wheel prize) to a player whose row <paramref name="money"/> was read
    /// locked in this transaction: the balance with its ledger row, the lifetime sats and the score they raise.
    /// </summary>
    public static async Task EarnAsync(DbConnection connection, DbTransaction transaction, long playerId, PlayerMoney money, long amount,
        string reason, long now)
    {
        await CurrencyRows.ChangeAsync(connection, transaction, playerId, Currency.PT, amount, reason, now).ConfigureAwait(false);
        var lifetime = money.LifetimeCredited + amount;
        await connection.ExecuteAsync("UPDATE players SET lifetime_credited = @lifetime WHERE id = @playerId", new { lifetime, playerId }, transaction)
            .ConfigureAwait(false);
        await StatisticRows.RaiseAsync(connection, transaction, playerId, ScoreStatistic, Math.Min(int.MaxValue, lifetime), now).ConfigureAwait(false);
    }

    /// <summary>How the credit queue settles verified level credits under <paramref name="policy"/>.</summary>
    public static CreditRule Rule(CreditPolicy policy) => new("addPoint", ScoreStatistic, (account, claim, now) => Settle(policy, account, claim, now));

    /// <summary>
    /// The row after crediting a verified replay's level at <paramref name="now"/>. A level at or below the last one
    /// credited is refused (<see cref="CreditRefusedException"/>). A credit comes no sooner than the play it is for
    /// allows: the player's play clock (or the ticket's issue, when later) plus the replay's play time; before then, or
    /// while the allowance cannot hold it, it is not due (<see cref="CreditNotDueException"/>) and waits. A credit moves
    /// the play clock to the moment it became due. The allowance is never checked at a time before its last check, so
    /// credits that reach the store out of order refill nothing twice.
    /// </summary>
    public static CreditAccount Settle(CreditPolicy policy, CreditAccount account, CreditClaim claim, long now)
    {
        if (claim.Level <= account.LastVerifiedLevel)
            throw new CreditRefusedException($"Level {claim.Level} was already credited.");
        var due = Math.Max(claim.TicketIssuedAt, account.PlayClock) + claim.PlayMs;
        if (now < due)
            throw new CreditNotDueException(due);
        var at = Math.Max(now, account.CreditCheckedAt);
        var allowance = policy.AllowanceAt(account.CreditAllowance, account.CreditCheckedAt, account.CreatedAt, at);
        if (allowance < claim.Amount)
        {
            // A young account's allowance may be too small to ever hold the amount yet; then the wait is for it to grow.
            throw new CreditNotDueException(at + (long)Math.Ceiling(policy.WaitFor(allowance, claim.Amount).TotalMilliseconds));
        }
        if (account.Pt + claim.Amount > int.MaxValue)
            throw new CreditRefusedException("The balance cannot grow any further.");
        return account with
        {
            Pt = account.Pt + claim.Amount,
            LifetimeCredited = account.LifetimeCredited + claim.Amount,
            CreditAllowance = allowance - claim.Amount,
            CreditCheckedAt = at,
            LastVerifiedLevel = claim.Level,
            PlayClock = due,
        };
    }
}

/// <summary>A credit that may never be made; its reason is kept with the replay for the operator.</summary>
internal sealed class CreditRefusedException(string reason) : Exception(reason);

/// <summary>A credit that may be made from <see cref="NotBefore"/> (Unix milliseconds) on; until then it waits.</summary>
internal sealed class CreditNotDueException(long notBefore) : Exception("The credit is not due yet.")
{
    public long NotBefore { get; } = notBefore;
}
