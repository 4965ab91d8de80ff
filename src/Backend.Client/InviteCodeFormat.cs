using System.Globalization;

namespace Backend.Client;

/// <summary>
/// The form of an invite code, one rule for the server that makes and checks codes and the game that takes one typed in:
/// eight characters from the digits 2 to 9 and the letters other than I, L and O (no character that reads as another),
/// matched without regard to case or surrounding spaces. A well-formed code may still belong to no player; only the
/// server knows.
/// </summary>
public static class InviteCodeFormat
{
    public const int Length = 8;
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";

    /// <summary>What codes are made of, in words for the player.</summary>
    public const string MadeOf = "the digits 2 to 9 and the letters other than I, L and O";

    /// <summary>The code in its stored form, or null when the text cannot be a code.</summary>
    public static string? Normalize(string? entered)
    {
        var code = entered?.Trim().ToUpperInvariant();
        return code is { Length: Length } && code.All(Alphabet.Contains) ? code : null;
    }

    /// <summary>Which rule the text breaks, in words for the player; null for a well-formed code (or an empty text, which is no attempt).</summary>
    public static string? Problem(string? entered)
    {
        var code = entered?.Trim().ToUpperInvariant() ?? "";
        if (code.Length == 0) return null;
        var foreign = code.Where(c => !Alphabet.Contains(c)).Distinct().ToArray();
        if (foreign.Length > 0)
        {
            var named = string.Join(", ", foreign.Select(c => char.IsWhiteSpace(c) ? "spaces" : c.ToString()));
            return $"Invite codes have no {named}: they use {MadeOf}.";
        }
        if (code.Length != Length)
            return string.Create(CultureInfo.InvariantCulture, $"Invite codes have {Length} characters; this one has {code.Length}.");
        return null;
    }
}
