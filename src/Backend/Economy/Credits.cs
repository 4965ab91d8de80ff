using System.Globalization;
using Backend.Api;
using Backend.Functions;
using Backend.Hosting;
using Backend.Storage;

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
        var now = backend.Now;
        var database = backend.Database;
        return await database.WriteAsync(async (connection, transaction) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var allowance = policy.AllowanceAt(money.CreditAllowance, money.CreditCheckedAt, now);
            if (allowance < amount)
                throw new ApiException(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited,
                    $"Points arrive faster than play allows; try again in {Math.Ceiling(policy.WaitFor(allowance, amount).TotalSeconds)} s.");
            if (money.Pt + amount > int.MaxValue)
                throw new ApiException(StatusCodes.Status409Conflict, ErrorCodes.BalanceLimit, "The balance cannot grow any further.");

            var earned = Math.Min(int.MaxValue, money.LifetimeCredited + amount);
            await CurrencyRows.CreditAsync(connection, transaction, player.Id, amount, allowance - amount, ScoreStatistic, earned, "addPoint", now)
                .ConfigureAwait(false);
            return new ResponseData("addPoint", true, (money.Pt + amount).ToString(CultureInfo.InvariantCulture));
        }).ConfigureAwait(false);
    }
}
