using System.Security.Cryptography;

namespace Backend.Invites;

/// <summary>
/// Invite codes: eight characters from an alphabet without look-alikes (no 0/O, 1/I/L), so a code read aloud or
/// typed from a message comes through. Entered codes are matched without regard to case or surrounding spaces.
/// </summary>
internal static class InviteCodes
{
    public const int Length = 8;
    private const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code in its stored form, or null when the text cannot be a code.</summary>
    public static string? Normalize(string? entered)
    {
        var code = entered?.Trim().ToUpperInvariant();
        return code is { Length: Length } && code.All(Alphabet.Contains) ? code : null;
    }
}
