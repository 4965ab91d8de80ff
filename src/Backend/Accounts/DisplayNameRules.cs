namespace Backend.Accounts;

/// <summary>
/// Display names: 3 to 25 characters of ASCII letters, digits, space, '_', '-' and '.', starting and ending with a
/// letter or digit. Unique per title regardless of letter case.
/// </summary>
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>Null when the name is acceptable, otherwise the reason.</summary>
    public static string? Problem(string name)
    {
        if (name.Length < MinLength)
            return $"A display name has at least {MinLength} characters.";
        if (name.Length > MaxLength)
            return $"A display name has at most {MaxLength} characters.";
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
            return "A display name may hold only letters A-Z, digits, spaces and the characters _ - .";
        if (!char.IsAsciiLetterOrDigit(name[0]) || !char.IsAsciiLetterOrDigit(name[^1]))
            return "A display name starts and ends with a letter or a digit.";
        return null;
    }

    /// <summary>The text that must be unique: names differing only in letter case are the same name.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
