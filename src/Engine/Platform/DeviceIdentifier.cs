using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// A random 128-bit identifier of this installation, kept as 32 hexadecimal digits in a file of the
/// data folder. It is created on first use and read back on every later run; a file that does not
/// hold an identifier is replaced by a new one.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored)) return stored;
                Log.Warning($"The device id file {path} does not hold an id; a new one replaces it.");
            }
            var created = CreateId();
            AtomicFile.WriteAllText(path, created);
            return created;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The file is left as it is: an id that exists but cannot be read now must not be replaced.
            Log.Error($"The device id file {path} could not be used; this run gets a temporary id: {exception.Message}");
            return CreateId();
        }
    }

    private static string CreateId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static bool IsWellFormed(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
