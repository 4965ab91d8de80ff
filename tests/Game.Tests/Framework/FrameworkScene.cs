using Engine;
using VelmoraSDKSlim;

namespace Game.Tests.Framework;

/// <summary>
/// A headless run of a scene holding the framework's managers, on a preferences store in a private
/// folder. Dispose flushes the store like the end of a real run.
/// </summary>
public sealed class FrameworkScene : IDisposable
{
    private readonly bool _ownsFolder;

    public const string SceneName = "Framework";

    public FrameworkScene(string? dataFolder = null, Action? extra = null, bool withInputManager = true)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? TestFolders.New();
        Host = new HeadlessHost(new WorldOptions { DataFolder = DataFolder });
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        SceneManager.Define(SceneName, () =>
        {
            var managers = new GameObject("Managers");
            var registry = managers.AddComponent<Managers>();
            registry.GameManager = managers.AddComponent<GameManager>();
            registry.Storage = managers.AddComponent<StorageManager>();
            registry.RemoteSettings = managers.AddComponent<RemoteSettingsManager>();
            if (withInputManager) managers.AddComponent<InputManager>();
            extra?.Invoke();
        });
        Host.LoadScene(SceneName);
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public GameManager Game => Singleton<GameManager>.Instance!;

    public StorageManager Storage => Singleton<StorageManager>.Instance!;

    /// <summary>Ends the run; a folder the scene made for itself is removed, one it was given is kept for the next run.</summary>
    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder) TestFolders.Remove(DataFolder);
    }
}
