namespace RopeDelivery;

/// <summary>
/// Where the game reads network time, and how long the withdraw cool-down lasts. The desktop program fills the
/// addresses before the first scene starts (the embedded backend's pages, or the ones given on the command line);
/// an empty address means no time service, and every fetch from it fails at once. Process configuration, so a new
/// world keeps it.
/// </summary>
public static class TimeSettings
{
    /// <summary>GET address of the JSON time whose <c>datetime</c> field the clocks read.</summary>
    public static string PublicTimeUrl { get; set; } = string.Empty;

    /// <summary>GET address of the plain time page ("date/time").</summary>
    public static string TimePageUrl { get; set; } = string.Empty;

    /// <summary>How long the withdraw control stays locked after the day's allowance is used up.</summary>
    public static TimeSpan WithdrawCooldown { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How long one time fetch may take before it counts as failed.</summary>
    public const float FetchTimeoutSeconds = 10f;
}
