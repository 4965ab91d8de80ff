using System.Collections.Concurrent;

namespace VelmoraSDKSlim;

/// <summary>
/// Things the player must be told that happen before or outside the scenes (a damaged rewards database
/// set aside at start, a data folder that cannot be written). The program posts them, possibly before
/// the world exists and from another thread; the notice panel of the next scene takes and shows them.
/// Not reset between worlds: a notice waits until a panel has shown it.
/// </summary>
public static class GameNotices
{
    private static readonly ConcurrentQueue<string> s_pending = new();

    public static void Post(string notice) => s_pending.Enqueue(notice);

    /// <summary>Every notice not shown yet, oldest first; they are then gone from here.</summary>
    public static List<string> TakeAll()
    {
        var notices = new List<string>();
        while (s_pending.TryDequeue(out var notice)) notices.Add(notice);
        return notices;
    }

    /// <summary>Posts a notice when <paramref name="folder"/> cannot be created or written; true when it can.</summary>
    public static bool CheckWritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Post(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnwritableFolderText, folder));
            return false;
        }
    }

    public const string UnwritableFolderText = "The data folder {0} cannot be written. Your progress and settings from this session will not be kept.";
}
