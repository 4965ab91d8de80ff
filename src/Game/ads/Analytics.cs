using Engine;

namespace RopeDelivery;

public enum DependencyStatus
{
    Available,
    UnavailableOther,
}

/// <summary>
/// The game's analytics back-end. It collects nothing until collection is enabled; then every event
/// is appended as one JSON line to "analytics.jsonl" in the data folder, starting with "session_start".
/// The dependency check (can the data folder take the file) runs off the main thread.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string SessionStartEvent = "session_start";

    private static bool s_collectionEnabled;

    static Analytics() => StaticState.Register(() => s_collectionEnabled = false);

    public static bool IsCollectionEnabled => s_collectionEnabled;

    public static string FilePath => Path.Combine(World.Current.DataFolder, FileName);

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var folder = World.Current.DataFolder;
        return Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                return DependencyStatus.Available;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics cannot keep its file in {folder}: {exception.Message}");
                return DependencyStatus.UnavailableOther;
            }
        });
    }

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        var starting = enabled && !s_collectionEnabled;
        s_collectionEnabled = enabled;
        if (starting) LogEvent(SessionStartEvent);
    }

    /// <summary>Records an event with its parameters; dropped while collection is off.</summary>
    public static void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!s_collectionEnabled) return;
        var line = JsonRecords.Write(new AnalyticsEvent(DateTimeOffset.UtcNow.ToString("O"), name, parameters ?? new Dictionary<string, object?>()));
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event \"{name}\" was not written: {exception.Message}");
        }
    }
}

/// <summary>One line of the analytics file.</summary>
public sealed record AnalyticsEvent(string time, string name, IReadOnlyDictionary<string, object?> parameters);
