namespace Backend.Economy;

/// <summary>
/// What "addPoint" may credit: single amounts from 1 to <see cref="MaxAmount"/>, and per player a token bucket of
/// sats that holds at most <see cref="Burst"/> and refills at <see cref="RefillPerMinute"/>. A credit larger than
/// what the bucket holds is refused whole and leaves the bucket as it was.
/// </summary>
internal sealed record CreditPolicy(int MaxAmount, int Burst, double RefillPerMinute)
{
    public double RefillPerMillisecond => RefillPerMinute / 60_000;

    /// <summary>The allowance at <paramref name="now"/>, given what it held when last checked.</summary>
    public double AllowanceAt(double allowance, long checkedAt, long now) =>
        Math.Min(Burst, allowance + Math.Max(0, now - checkedAt) * RefillPerMillisecond);

    /// <summary>How long until an allowance of <paramref name="allowance"/> has grown to cover <paramref name="amount"/>.</summary>
    public TimeSpan WaitFor(double allowance, int amount) =>
        TimeSpan.FromMilliseconds(Math.Ceiling(Math.Max(0, amount - allowance) / RefillPerMillisecond));
}
