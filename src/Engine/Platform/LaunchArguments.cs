using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Finds the address a desktop launch carries on the command line (a link that opened the game).</summary>
public static partial class LaunchArguments
{
    /// <summary>
    /// The first argument that is an absolute address whose scheme is followed by "/": "https://...", or an
    /// application's own scheme such as "com.example.app:/callback?...". Options, file paths and drive
    /// letters ("C:\...") are never taken for addresses. Empty when there is none.
    /// </summary>
    public static string FindUrl(IEnumerable<string> arguments) =>
        arguments.FirstOrDefault(argument => SchemeAndSlash().IsMatch(argument) && Uri.TryCreate(argument, UriKind.Absolute, out _)) ?? string.Empty;

    // A scheme of two or more characters (RFC 3986: a letter, then letters, digits, "+", "-" or "."), then ":/".
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]+:/")]
    private static partial Regex SchemeAndSlash();
}
