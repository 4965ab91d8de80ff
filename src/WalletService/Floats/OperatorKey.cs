using System.Security.Cryptography;
using System.Text;

namespace WalletService.Floats;

/// <summary>
/// The operator API's credential. The setting holds only the SHA-256 of a random operator key, so a copy of the settings
/// funds no one; a key presented as a bearer token is hashed and compared with it in fixed time. A fast hash suffices
/// because the key is random (32 bytes or more), not a password someone chose.
/// </summary>
internal sealed class OperatorKey(string hashHex)
{
    private const int HashHexLength = 64;
    private const string Bearer = "Bearer ";

    private readonly byte[] hash = Convert.FromHexString(hashHex);

    public static bool IsHash(string text) => text.Length == HashHexLength && text.All(char.IsAsciiHexDigit);

    /// <summary>Whether the request carries the operator key as its bearer token.</summary>
    public bool Admits(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Bearer, StringComparison.Ordinal))
            return false;
        var presented = SHA256.HashData(Encoding.UTF8.GetBytes(header[Bearer.Length..]));
        return CryptographicOperations.FixedTimeEquals(presented, hash);
    }
}
