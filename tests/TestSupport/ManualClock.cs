namespace Backend.Tests.Fixtures;

/// <summary>A clock the test moves by hand, starting just after midnight UTC so a test day has room.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2026, 3, 10, 0, 5, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
