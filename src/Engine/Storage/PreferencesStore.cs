namespace Engine;

/// <summary>
/// The key-value preferences store: int, float and string values by key, kept in one JSON file.
/// Setting a value marks the store dirty; the world flushes it at the end of a frame at most once per
/// <see cref="FlushInterval"/> seconds of real time, on <see cref="Flush"/> and when the world shuts
/// down. Each flush replaces the file atomically, so a crash leaves the last flushed content. A file
/// that cannot be read is moved aside and the store starts empty; nothing here throws into game code.
/// </summary>
public sealed class PreferencesStore : IWorldSystem
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private double _sinceFlush;
    private bool _saveFailing;

    public PreferencesStore(string filePath, float flushInterval = 1f)
    {
        FilePath = Path.GetFullPath(filePath);
        FlushInterval = flushInterval;
        Load();
    }

    public static PreferencesStore InFolder(string folder) => new(Path.Combine(folder, FileName));

    public string FilePath { get; }

    public float FlushInterval { get; set; }

    /// <summary>Values were changed since the last successful flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Runs after the other systems, so the values they set this frame go out with it.</summary>
    public int Order => 10_000;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string? value) => Set(key, value ?? string.Empty);

    public bool HasKey(string key) => _values.ContainsKey(CheckKey(key));

    public void DeleteKey(string key)
    {
        if (_values.Remove(CheckKey(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the values to disk now if they changed; false (and logged) when the write failed.</summary>
    public bool Flush()
    {
        _sinceFlush = 0;
        if (!IsDirty) return true;
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonRecords.Write(Snapshot()));
            IsDirty = false;
            _saveFailing = false;
            return true;
        }
        catch (Exception exception)
        {
            // Said once, not at every retry: the next save tries again, and a success clears the state.
            if (!_saveFailing) Log.Error($"Preferences could not be saved to {FilePath}: {exception.GetType().Name}: {exception.Message}");
            _saveFailing = true;
            return false;
        }
    }

    void IWorldSystem.Update(float deltaTime, float unscaledDeltaTime) => _sinceFlush += unscaledDeltaTime;

    void IWorldSystem.EndOfFrame()
    {
        if (IsDirty && _sinceFlush >= FlushInterval) Flush();
    }

    void IWorldSystem.Shutdown() => Flush();

    private T Get<T>(string key, T defaultValue) =>
        _values.TryGetValue(CheckKey(key), out var stored) && stored is T typed ? typed : defaultValue;

    private void Set<T>(string key, T value) where T : notnull
    {
        CheckKey(key);
        if (_values.TryGetValue(key, out var stored) && stored is T typed && EqualityComparer<T>.Default.Equals(typed, value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    private static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private PreferencesFile Snapshot()
    {
        var file = new PreferencesFile();
        foreach (var (key, value) in _values)
        {
            switch (value)
            {
                case int number: file.Ints[key] = number; break;
                case float number: file.Floats[key] = number; break;
                case string text: file.Strings[key] = text; break;
            }
        }
        return file;
    }

    private void Load()
    {
        AtomicFile.RemoveAbandonedTemporaries(FilePath);
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception exception)
        {
            // Moved aside rather than left in place, so the next flush cannot overwrite what may still be good.
            MoveAside($"it cannot be read: {exception.GetType().Name}: {exception.Message}");
            return;
        }
        if (!JsonRecords.TryRead<PreferencesFile>(text, out var file, out var error) || file.Version != PreferencesFile.CurrentVersion)
        {
            MoveAside(error.Length > 0 ? error : $"unknown format version {file?.Version}");
            return;
        }
        // A map written as null by hand reads as empty rather than failing the whole file.
        foreach (var (key, value) in file.Ints ?? []) _values[key] = value;
        foreach (var (key, value) in file.Floats ?? []) _values[key] = value;
        foreach (var (key, value) in file.Strings ?? []) _values[key] = value ?? string.Empty;
    }

    private void MoveAside(string reason)
    {
        var damaged = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}";
        try
        {
            File.Move(FilePath, damaged);
            Log.Error($"Preferences file {FilePath} is damaged ({reason}); moved it to {damaged} and started empty.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {FilePath} is damaged ({reason}) and could not be moved aside ({exception.Message}); starting empty.");
        }
    }
}
