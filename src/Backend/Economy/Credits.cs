using System.Data.Common;
using System.Globalization;
using Backend.Api;
using Backend.Functions;
using Dapper;

namespace Backend.Economy;

/// <summary>
/// "addPoint": credits earned sats. The amount must lie within the credit policy and the player's credit allowance;
/// the balance, the ledger row, the allowance and the "PlayerScore" statistic change in one transaction.
/// </summary>
internal static class Credits
{
    /// <summary>The leaderboard statistic: the highest of the lifetime sats earned and any score the player posted.</summary>
    public const string ScoreStatistic = "PlayerScore";

    public static async Task<ResponseData> AddPointAsync(BackendContext backend, PlayerKey player, int amount)
    {
        var policy = backend.Credits;
        if (amount < 1 || amount > policy.MaxAmount)
            throw ApiException.InvalidArgument($"addPoint takes an amount from 1 to {policy.MaxAmount}.");
        var balance = await backend.CreditQueue.CreditAsync(player.Id, amount).ConfigureAwait(false);
        return new ResponseData("addPoint", true, balance.ToString(CultureInfo.InvariantCulture));
    }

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

    /// <summary>How the credit queue applies "addPoint" credits under <paramref name="policy"/>.</summary>
    public static CreditRule Rule(CreditPolicy policy) => new("addPoint", ScoreStatistic, (account, amount, now) => Apply(policy, account, amount, now));

    /// <summary>
    /// The row after crediting <paramref name="amount"/> at <paramref name="now"/>, or the refusal. The allowance is
    /// never checked at a time before its last check, so credits that reach the store out of order refill nothing twice.
    /// </summary>
    public static CreditAccount Apply(CreditPolicy policy, CreditAccount account, int amount, long now)
    {
        var at = Math.Max(now, account.CreditCheckedAt);
        var allowance = policy.AllowanceAt(account.CreditAllowance, account.CreditCheckedAt, account.CreatedAt, at);
        if (allowance < amount)
        {
            // A young account's allowance may be too small to ever hold the amount yet; then the wait is for it to grow.
            var wait = policy.WaitFor(allowance, amount);
            throw new ApiException(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited,
                $"Points arrive faster than play allows; try again in {Math.Ceiling(wait.TotalSeconds)} s.", wait);
        }
        if (account.Pt + amount > int.MaxValue)
            throw new ApiException(StatusCodes.Status409Conflict, ErrorCodes.BalanceLimit, "The balance cannot grow any further.");
        return account with
        {
            Pt = account.Pt + amount,
            LifetimeCredited = account.LifetimeCredited + amount,
            CreditAllowance = allowance - amount,
            CreditCheckedAt = at,
        };
    }
}
