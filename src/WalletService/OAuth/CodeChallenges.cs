namespace WalletService.OAuth;

/// <summary>
/// The form of a PKCE code challenge: 43 to 128 characters of the unreserved alphabet (A-Z, a-z, 0-9, "-", ".", "_",
/// "~"). An S256 challenge is always 43 such characters; a shorter one cannot hold a hash and guessing its verifier
/// would be easy, so the request is refused before anyone signs in.
/// </summary>
internal static class CodeChallenges
{
    public const string Problem = "The code_challenge must be 43 to 128 characters of A-Z, a-z, 0-9, \"-\", \".\", \"_\" and \"~\".";

    public static bool IsWellFormed(string? challenge) =>
        challenge is { Length: >= 43 and <= 128 } && challenge.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~');
}
