namespace WalletService.Accounts;

/// <summary>A gamer tag is public (payments are addressed by it), so it keeps to a small, unambiguous alphabet.</summary>
public static class GamerTagRules
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>Null when the tag is acceptable, otherwise the message the sign-up page shows.</summary>
    public static string? Problem(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || tag.Length < MinLength || tag.Length > MaxLength)
            return $"A gamer tag has {MinLength} to {MaxLength} characters.";
        if (!tag.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            return "A gamer tag uses only letters A-Z, digits, \"_\" and \"-\".";
        if (!char.IsAsciiLetterOrDigit(tag[0]))
            return "A gamer tag starts with a letter or a digit.";
        return null;
    }

    public static string Normalize(string tag) => tag.ToUpperInvariant();
}
