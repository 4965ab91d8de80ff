using System.Data.Common;
using System.Globalization;
using Backend.Hosting;
using Backend.Storage;
using VelmoraSDKSlim;

namespace Game.Desktop;

/// <summary>
/// The game backend started inside the program on a free loopback port, on SQLite in the user's data
/// folder, so that a plain run earns and keeps sats with nothing else installed. Withdrawals are paid by the
/// wallet service it is given, with the game client's secret; without one cash-out is paused. A damaged database
/// file is set aside (the player is told where) and the game starts on a new one; a data folder that
/// cannot be written gets a database for this session only, and the player is told so.
/// </summary>
public static class EmbeddedBackend
{
    public const string DamagedText = "The local rewards data was damaged. It was kept in {0}, and a new one was started.";

    public static async Task<RunningBackend> StartAsync(Uri? walletUrl = null, string? walletClientSecret = null)
    {
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            LogToConsole = false,
            WalletUrl = walletUrl,
            WalletClientSecret = walletClientSecret,
        };
        try
        {
            return await BackendHost.StartAsync(options);
        }
        catch (DamagedDatabaseException damaged)
        {
            var kept = SetAside(damaged.Path);
            Console.Error.WriteLine($"The rewards database '{damaged.Path}' is damaged; it was moved to '{kept}' and a new one was started.");
            GameNotices.Post(string.Format(CultureInfo.InvariantCulture, DamagedText, kept));
            return await BackendHost.StartAsync(options);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or DbException)
        {
            var session = Path.Combine(Path.GetTempPath(), $"rope-delivery-session-{Environment.ProcessId}.db");
            Console.Error.WriteLine($"The rewards database cannot be kept at '{options.EffectiveDatabasePath}' ({exception.Message}); this session uses '{session}'.");
            // The game's own check of the data folder tells the player.
            return await BackendHost.StartAsync(options with { DatabasePath = session });
        }
    }

    // The damaged file and its journal files keep their names with a time stamp added, side by side.
    private static string SetAside(string path)
    {
        var kept = $"{path}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, kept + suffix);
        return kept;
    }
}
