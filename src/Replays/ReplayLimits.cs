namespace Replays;

/// <summary>The bounds every replay keeps; a reader refuses anything outside them before looking further.</summary>
public static class ReplayLimits
{
    /// <summary>The encoded size a replay may have; a level played for half an hour with a busy hand stays well below.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The inputs one replay may hold.</summary>
    public const int MaxEvents = 40_000;

    /// <summary>The longest attempt a replay may cover, in seconds of unscaled time (half an hour).</summary>
    public const int MaxSeconds = 30 * 60;

    /// <summary>The longest attempt ticket identity.</summary>
    public const int MaxAttemptIdLength = 64;

    /// <summary>Bytes of a build identity and of a final-state hash.</summary>
    public const int BuildIdLength = 32;

    public const int StateHashLength = 32;

    /// <summary>The largest window side a replay may claim.</summary>
    public const int MaxScreenSide = 16_384;
}
