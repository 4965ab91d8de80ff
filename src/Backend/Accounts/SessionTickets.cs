using System.Security.Cryptography;
using System.Text;

namespace Backend.Accounts;

/// <summary>
/// Session tickets are 256 random bits in Base64url. The server keeps only their SHA-256, so a copy of the store
/// cannot be replayed as logins.
/// </summary>
internal static class SessionTickets
{
    /// <summary>Longer texts are not tickets of ours and are refused before hashing.</summary>
    public const int MaxLength = 128;

    public static (string Ticket, string Hash) Create()
    {
        var ticket = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (ticket, Hash(ticket));
    }

    public static string Hash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>A player id shown to clients: 96 random bits in hexadecimal, unrelated to the row number.</summary>
    public static string NewPublicId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
