using System.Globalization;
using Backend.Functions;

namespace Backend.Economy;

/// <summary>The read functions and the day change: "getPoints", "getsatRedeemed", "hasDayPassed" and "setsatRedeemed".</summary>
internal static class CashOutCounts
{
    public static async Task<ResponseData> GetPointsAsync(BackendContext backend, PlayerKey player)
    {
        var balances = await ReadAsync(backend, player).ConfigureAwait(false);
        return new ResponseData("getPoints", true, Decimal(balances.Pt));
    }

    public static async Task<ResponseData> GetSatRedeemedAsync(BackendContext backend, PlayerKey player)
    {
        var balances = await ReadAsync(backend, player).ConfigureAwait(false);
        return new ResponseData("getsatRedeemed", true, Decimal(balances.Sr));
    }

    /// <summary>Succeeds when the player's count of withdrawn sats belonged to an earlier cash-out day; the count then starts again at 0.</summary>
    public static async Task<ResponseData> HasDayPassedAsync(BackendContext backend, PlayerKey player)
    {
        var (passed, _) = await RollOverAsync(backend, player).ConfigureAwait(false);
        return passed
            ? new ResponseData("hasDayPassed", true, "A new cash-out day has begun.")
            : new ResponseData("hasDayPassed", false, "The cash-out day has not changed.");
    }

    /// <summary>Brings "SR" up to the current cash-out day (the client asks for it after a day change) and answers the count.</summary>
    public static async Task<ResponseData> SetSatRedeemedAsync(BackendContext backend, PlayerKey player)
    {
        var (_, redeemed) = await RollOverAsync(backend, player).ConfigureAwait(false);
        return new ResponseData("setsatRedeemed", true, Decimal(redeemed));
    }

    private static Task<Balances> ReadAsync(BackendContext backend, PlayerKey player)
    {
        var today = CashOutDay.Of(backend.Now);
        return backend.Database.ReadAsync(connection => CurrencyRows.BalancesAsync(connection, null, player.Id, today));
    }

    private static Task<(bool Passed, long Redeemed)> RollOverAsync(BackendContext backend, PlayerKey player)
    {
        var now = backend.Now;
        var today = CashOutDay.Of(now);
        var database = backend.Database;
        return database.WriteAsync(async (connection, transaction) =>
        {
            var money = await CurrencyRows.LockAsync(connection, transaction, database.Dialect, player.Id).ConfigureAwait(false);
            var redeemed = await CurrencyRows.RollOverAsync(connection, transaction, player.Id, money, today, now).ConfigureAwait(false);
            return (money.SrDay < today, redeemed);
        });
    }

    private static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);
}
