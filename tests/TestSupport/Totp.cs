/*
 * Turns a shared key and a moment into the code an authenticator app would show: Code counts the
 * 30-second steps since the Unix epoch, hashes that number under the key bytes Base32 decodes, and
 * cuts six digits out of the hash.
 */
using System.Security.Cryptography;

namespace TestSupport;

/// <summary>An authenticator app: the time-based code (HMAC-SHA1, 30-second steps, 6 digits) of a base32 key.</summary>
public static class Totp
{
    public static string Code(string base32Key, DateTimeOffset at)
    {
        var step = at.ToUnixTimeSeconds() / 30;
        var counter = BitConverter.GetBytes(step);
        if (BitConverter.IsLittleEndian)
            Array.Reverse(counter);
        var hash = HMACSHA1.HashData(Base32(base32Key), counter);
        // The low four bits give 0 to 15, so the four bytes read next end at index 18 at most,
        // inside the 20-byte hash.
        var offset = hash[^1] & 0x0f;
        var value = ((hash[offset] & 0x7f) << 24) | (hash[offset + 1] << 16) | (hash[offset + 2] << 8) | hash[offset + 3];
        return (value % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
    }

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567";

    private static byte[] Base32(string text)
    {
        var bytes = new List<byte>();
        int buffer = 0, bits = 0;
        foreach (var c in text.ToUpperInvariant().Where(c => c is not (' ' or '=')))
        {
            buffer = (buffer << 5) | Alphabet.IndexOf(c, StringComparison.Ordinal);
            bits += 5;
            if (bits >= 8)
            {
                // Two characters give 10 bits: 8 leave as a byte and 2 wait for the next
                // character.
                bits -= 8;
                bytes.Add((byte)(buffer >> bits));
                buffer &= (1 << bits) - 1;
            }
        }
        return [.. bytes];
    }
}
