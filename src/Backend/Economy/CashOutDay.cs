namespace Backend.Economy;

/// <summary>
/// A cash-out day is a UTC calendar day: the day's 200-sat withdrawal limit and the "SR" count start afresh at
/// 00:00 UTC. Days are numbered from the Unix epoch.
/// </summary>
internal static class CashOutDay
{
    public const int DailyLimit = 200;

    private const long MillisecondsPerDay = 86_400_000;

    public static long Of(long unixMilliseconds) => Math.DivRem(unixMilliseconds, MillisecondsPerDay) switch
    {
        (var day, < 0) => day - 1,
        (var day, _) => day,
    };

    public static DateTimeOffset StartOf(long day) => DateTimeOffset.FromUnixTimeMilliseconds(day * MillisecondsPerDay);
}
