namespace Engine;

/// <summary>
/// Runs a world without a window, stepping frames of a fixed length. Tests, benchmarks and the
/// autopilot use it; with the same seed and the same scripted input every run is the same.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    // The temporary data folder this host made for itself, removed again when it is disposed.
    private readonly string? _ownFolder;

    /// <summary>
    /// A host whose world keeps its files in <paramref name="options"/>' data folder, or, when none is
    /// given, in a fresh temporary folder (removed on dispose), so a headless run never touches the
    /// player's own data.
    /// </summary>
    public HeadlessHost(WorldOptions? options = null, float frameTime = 1f / 60f)
    {
        Input = new ScriptedInput();
        options ??= new WorldOptions();
        if (options.DataFolder is null) _ownFolder = Path.Combine(Path.GetTempPath(), options.Identity.DataFolderName + "-headless", Guid.NewGuid().ToString("N"));
        World = new World(options with { Input = Input, DataFolder = options.DataFolder ?? _ownFolder });
        FrameTime = frameTime;
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public float FrameTime { get; set; }

    public bool LoadScene(string name) => World.LoadScene(name);

    public void Step() => World.Step(FrameTime);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !World.QuitRequested; i++) Step();
    }

    /// <summary>Runs enough frames to cover the given seconds of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownFolder is null || !Directory.Exists(_ownFolder)) return;
        try
        {
            Directory.Delete(_ownFolder, recursive: true);
        }
        catch (IOException exception)
        {
            Log.Warning($"The headless data folder {_ownFolder} could not be removed: {exception.Message}");
        }
        catch (UnauthorizedAccessException exception)
        {
            Log.Warning($"The headless data folder {_ownFolder} could not be removed: {exception.Message}");
        }
    }
}
