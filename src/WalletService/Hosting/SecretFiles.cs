using System.Security.Cryptography;

namespace WalletService.Hosting;

/// <summary>
/// Secrets the service makes for itself and keeps across restarts (token keys, the embedded game client's secret):
/// each lives in a file readable by its owner only, written once and read on every later start.
/// </summary>
internal static class SecretFiles
{
    public static string ReadOrCreate(string path, Func<string> create)
    {
        if (File.Exists(path))
            return File.ReadAllText(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var value = create();
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(value);
        try
        {
            // Two servers starting on one folder at once: the first file written wins and both use it.
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temporary);
        }
        return File.ReadAllText(path);
    }

    public static RSA RsaKey(string path)
    {
        var rsa = RSA.Create();
        rsa.ImportFromPem(ReadOrCreate(path, () =>
        {
            using var fresh = RSA.Create(2048);
            return fresh.ExportRSAPrivateKeyPem();
        }));
        return rsa;
    }

    public static string RandomSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
