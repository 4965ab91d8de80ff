namespace Backend.Verification;

/// <summary>What the verifier made of a replay: verified with the length and end state it saw, or refused with its reason.</summary>
internal sealed record VerifierAnswer(bool Verified, int Ticks, string FinalState, string Reason)
{
    public static VerifierAnswer Confirmed(int ticks, string finalState) => new(true, ticks, finalState, "");

    public static VerifierAnswer Refused(string reason) => new(false, 0, "", reason);
}

/// <summary>No verifier worker could be started: the credit waits, untouched, for one that can.</summary>
internal sealed class VerifierUnavailableException(string message) : Exception(message);
