namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log. One global switch turns all output off; a sink receives every line that passes.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string> s_sink = WriteToStandardError;

    /// <summary>When false nothing is written, whatever the level.</summary>
    public static bool Enabled { get; set; } = true;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Replaces where log lines go; returns the previous sink so a caller can restore it.</summary>
    public static Action<LogLevel, string> SetSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            var previous = s_sink;
            s_sink = sink;
            return previous;
        }
    }

    public static bool IsOn(LogLevel level) => Enabled && level >= MinimumLevel;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (!IsOn(level)) return;
        Action<LogLevel, string> sink;
        lock (Gate) sink = s_sink;
        sink(level, message);
    }

    private static void WriteToStandardError(LogLevel level, string message) =>
        Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
}
