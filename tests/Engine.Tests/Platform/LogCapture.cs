namespace Engine.Tests.Platform;

/// <summary>Collects the engine's log lines while it lives, then puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => _previous = Log.SetSink((level, message) => { lock (_lines) _lines.Add((level, message)); });

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.SetSink(_previous);
}
