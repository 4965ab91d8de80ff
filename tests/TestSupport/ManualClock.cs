namespace TestSupport;

/// <summary>
/// A clock the test moves by hand, starting just after midnight UTC so a test day has room. Its timers are the
/// system's: a server's periodic work keeps running in real time while the test moves the clock.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 10, 0, 5, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;

    /// <summary>Moves to one minute past the next midnight UTC: a new cash-out day, within the lifetime of today's sessions.</summary>
    public void AdvanceToNextDay() => now = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1).AddMinutes(1), TimeSpan.Zero);
}
