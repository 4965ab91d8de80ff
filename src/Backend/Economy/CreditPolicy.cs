namespace Backend.Economy;

/// <summary>
/// How fast verified level credits may reach a player: per player a token bucket of sats that refills at
/// <see cref="RefillPerMinute"/>. The bucket of a new account holds at most <see cref="NewAccountBurst"/>, a size that
/// grows by <see cref="BurstGrowthPerHour"/> with the account's age up to <see cref="Burst"/>, so accounts made in bulk
/// cannot each take a full allowance at once. A credit larger than what the bucket holds waits until it does, and
/// leaves the bucket as it was meanwhile.
/// </summary>
internal sealed record CreditPolicy(int Burst, double RefillPerMinute, int NewAccountBurst, double BurstGrowthPerHour)
{
    private const double MillisecondsPerHour = 3_600_000;

    public double RefillPerMillisecond => RefillPerMinute / 60_000;

    /// <summary>What a new account's allowance holds.</summary>
    public double InitialAllowance => Math.Min(Burst, NewAccountBurst);

    /// <summary>The most the allowance of an account made at <paramref name="createdAt"/> may hold at <paramref name="now"/>.</summary>
    public double CapacityAt(long createdAt, long now) =>
        Math.Min(Burst, NewAccountBurst + Math.Max(0, now - createdAt) / MillisecondsPerHour * BurstGrowthPerHour);

    /// <summary>The allowance at <paramref name="now"/>, given what it held when last checked.</summary>
    public double AllowanceAt(double allowance, long checkedAt, long createdAt, long now) =>
        Math.Min(CapacityAt(createdAt, now), allowance + Math.Max(0, now - checkedAt) * RefillPerMillisecond);

    /// <summary>How long until an allowance of <paramref name="allowance"/> has grown to cover <paramref name="amount"/>.</summary>
    public TimeSpan WaitFor(double allowance, int amount) =>
        TimeSpan.FromMilliseconds(Math.Ceiling(Math.Max(0, amount - allowance) / RefillPerMillisecond));
}
