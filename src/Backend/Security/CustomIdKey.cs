using System.Security.Cryptography;
using System.Text;

namespace Backend.Security;

/// <summary>
/// Custom ids are login credentials, so the store keeps only their HMAC-SHA-256 under a key it does not hold: a copy
/// of the database names no id that could be replayed as a login. The key is the CustomIdSecret setting, or else a
/// random one made once in a file beside the SQLite database (readable by its owner only).
/// </summary>
internal sealed class CustomIdKey
{
    public const string FileName = "custom-id.key";

    private readonly byte[] key;

    private CustomIdKey(byte[] key) => this.key = key;

    public string Hash(string customId) => Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(customId)));

    /// <summary>
    /// Names the key without giving it away: the keyed hash of a fixed text no custom id can be (a custom id has no
    /// control characters), so two servers compare keys through the store and the store never holds one.
    /// </summary>
    public string Fingerprint() => Hash("\u0001key check");

    public static CustomIdKey For(BackendOptions options) =>
        new(options.CustomIdSecret is { } secret
            ? Encoding.UTF8.GetBytes(secret)
            : Convert.FromBase64String(FileKey(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.EffectiveDatabasePath))!, FileName))));

    /// <summary>The key kept in <paramref name="path"/>, made there first when missing; of servers starting together, the first one written wins.</summary>
    private static string FileKey(string path)
    {
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var draft = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(draft, create))
            {
                file.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))));
                file.Flush(flushToDisk: true);
            }
            try
            {
                File.Move(draft, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                File.Delete(draft);
            }
        }
        return File.ReadAllText(path).Trim();
    }
}
