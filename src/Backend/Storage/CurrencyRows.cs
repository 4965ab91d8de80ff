using System.Data.Common;
using Dapper;

namespace Backend.Storage;

/// <summary>The two virtual currencies: "PT" is the sat balance, "SR" the sats withdrawn in the current cash-out day.</summary>
internal enum Currency
{
    PT,
    SR,
}

/// <summary>A player's money, read inside the transaction that will change it.</summary>
internal sealed record PlayerMoney
{
    public long Pt { get; init; }
    public long Sr { get; init; }
    public long SrDay { get; init; }
    public long LifetimeCredited { get; init; }
    public double CreditAllowance { get; init; }
    public long CreditCheckedAt { get; init; }
}

/// <summary>The balances a player sees: "SR" counts only the withdrawals of the current cash-out day.</summary>
internal sealed record Balances(long Pt, long Sr)
{
    public IReadOnlyDictionary<string, int> ByCode() => new Dictionary<string, int>
    {
        [nameof(Currency.PT)] = (int)Math.Min(Pt, int.MaxValue),
        [nameof(Currency.SR)] = (int)Math.Min(Sr, int.MaxValue),
    };
}

/// <summary>
/// Balances and their ledger. A balance only changes through these statements, each of which writes the ledger row
/// in the same transaction, so the ledger of a player and currency always sums to the balance.
/// </summary>
internal static class CurrencyRows
{
    public static Task<PlayerMoney> LockAsync(DbConnection connection, DbTransaction transaction, SqlDialect dialect, long playerId) =>
        connection.QuerySingleAsync<PlayerMoney>(
            "SELECT pt, sr, sr_day, lifetime_credited, credit_allowance, credit_checked_at FROM players WHERE id = @playerId" + dialect.LockRow,
            new { playerId }, transaction);

    public static async Task<Balances> BalancesAsync(DbConnection connection, DbTransaction? transaction, long playerId, long today)
    {
        var row = await connection.QuerySingleAsync<(long Pt, long Sr, long SrDay)>(
            "SELECT pt, sr, sr_day FROM players WHERE id = @playerId", new { playerId }, transaction).ConfigureAwait(false);
        return new Balances(row.Pt, row.SrDay == today ? row.Sr : 0);
    }

    public static Task ChangeAsync(DbConnection connection, DbTransaction transaction,
        long playerId, Currency currency, long delta, string reason, long now)
    {
        // The column comes from the closed set of currencies, never from input.
        var column = currency == Currency.PT ? "pt" : "sr";
        return connection.ExecuteAsync(
            $"""
            UPDATE players SET {column} = {column} + @delta WHERE id = @playerId;
            INSERT INTO ledger (player_id, currency, delta, reason, created_at) VALUES (@playerId, @code, @delta, @reason, @now);
            """,
            new { playerId, delta, code = currency.ToString(), reason, now }, transaction);
    }

    /// <summary>Starts the count of withdrawn sats afresh when it belongs to an earlier cash-out day; returns today's count.</summary>
    public static async Task<long> RollOverAsync(DbConnection connection, DbTransaction transaction,
        long playerId, PlayerMoney money, long today, long now)
    {
        if (money.SrDay == today)
            return money.Sr;
        if (money.Sr > 0)
            await ChangeAsync(connection, transaction, playerId, Currency.SR, -money.Sr, "new cash-out day", now).ConfigureAwait(false);
        await connection.ExecuteAsync("UPDATE players SET sr_day = @today WHERE id = @playerId", new { playerId, today }, transaction).ConfigureAwait(false);
        return 0;
    }
}
