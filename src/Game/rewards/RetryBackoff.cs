namespace RopeDelivery;

/// <summary>
/// When a call that failed for a reason that may pass is tried again. The wait doubles with each failure in a row, from
/// <see cref="First"/> up to <see cref="Longest"/>, and each wait is drawn between its half and its whole, so that
/// clients that lost the server together do not all come back in the same second. A server's Retry-After is never
/// cut short: the wait is at least what it asked (up to <see cref="LongestRetryAfter"/>, against a wrong header),
/// with up to a tenth more drawn on top for the same reason. A success starts again from the first wait.
/// The wait runs on the unscaled time handed to <see cref="Due"/>, so a paused game or an advert does not stop it.
/// </summary>
public sealed class RetryBackoff
{
    public static readonly TimeSpan LongestRetryAfter = TimeSpan.FromMinutes(15);

    private readonly Random m_Random;
    private double m_Remaining;

    public RetryBackoff(TimeSpan first, TimeSpan longest, Random? random = null)
    {
        if (first <= TimeSpan.Zero || longest < first) throw new ArgumentOutOfRangeException(nameof(longest), "The waits must be positive, the longest at least the first.");
        First = first;
        Longest = longest;
        m_Random = random ?? Random.Shared;
    }

    public TimeSpan First { get; }

    public TimeSpan Longest { get; }

    /// <summary>Failures since the last success.</summary>
    public int Failures { get; private set; }

    /// <summary>A wait is running and has not ended.</summary>
    public bool IsWaiting => m_Remaining > 0;

    /// <summary>Whole seconds left of the wait, rounded up; 0 when none runs.</summary>
    public int SecondsLeft => (int)Math.Ceiling(m_Remaining);

    /// <summary>
    /// Whether a failure may be tried again as it is: no answer, a lost session (the game logs in again), a time-out, too
    /// many requests, or a server fault. Any other refusal (a 4xx) would be answered the same way again.
    /// </summary>
    public static bool IsTemporary(BackendError error) => error.HttpStatus is 0 or 401 or 408 or 429 or >= 500;

    /// <summary>Counts a failure and starts the wait before the next try; answers its length.</summary>
    public TimeSpan Fail(TimeSpan? retryAfter = null)
    {
        var step = Math.Min(First.TotalSeconds * Math.Pow(2, Math.Min(Failures, 30)), Longest.TotalSeconds);
        Failures++;
        var wait = step * (0.5 + 0.5 * m_Random.NextDouble());
        if (retryAfter is { } asked)
        {
            var floor = Math.Clamp(asked.TotalSeconds, 0, LongestRetryAfter.TotalSeconds);
            wait = Math.Max(wait, floor * (1 + 0.1 * m_Random.NextDouble()));
        }
        m_Remaining = wait;
        return TimeSpan.FromSeconds(wait);
    }

    /// <summary>Runs the wait on by <paramref name="unscaledDeltaTime"/> seconds; true once no wait is left.</summary>
    public bool Due(float unscaledDeltaTime)
    {
        if (m_Remaining > 0) m_Remaining -= unscaledDeltaTime;
        return m_Remaining <= 0;
    }

    /// <summary>A try succeeded: no wait, and the next failure waits the first wait again.</summary>
    public void Succeed()
    {
        Failures = 0;
        m_Remaining = 0;
    }
}
