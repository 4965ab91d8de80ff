namespace RopeDelivery;

/// <summary>What replaying a recorded attempt showed: verified with its length and end state, or refused with the reason.</summary>
public readonly record struct ReplayVerdict(bool Verified, int Ticks, string FinalState, string Reason)
{
    public static ReplayVerdict Refused(string reason) => new(false, 0, string.Empty, reason);
}
