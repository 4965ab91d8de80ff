using Engine;
using Game.Scenes;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A headless world running the gameplay scene from the spawn of one level, with its own temporary data folder.</summary>
public static class AutopilotWorld
{
    public const int Seed = 12345;

    /// <summary>The screen the throws are planned on; a window that replays them should have the same shape.</summary>
    public static readonly (int Width, int Height) DefaultScreen = (540, 960);

    /// <summary>
    /// A world at <paramref name="level"/>; with <paramref name="rewards"/> the scene has its rewards layer, which logs in
    /// to the backend. It keeps its files in <paramref name="dataFolder"/>, or without one in a fresh temporary folder
    /// that the host removes when disposed.
    /// </summary>
    public static HeadlessHost Start(int level, int seed = Seed, (int Width, int Height)? screen = null, bool rewards = false, string? dataFolder = null)
    {
        var (width, height) = screen ?? DefaultScreen;
        var host = new HeadlessHost(new WorldOptions
        {
            Identity = GameIdentity.Application, Seed = seed, ScreenWidth = width, ScreenHeight = height, DataFolder = dataFolder,
        });
        Load(host.World, level, rewards);
        return host;
    }

    /// <summary>Opens the gameplay scene in <paramref name="world"/> at <paramref name="level"/>.</summary>
    public static void Load(World world, int level, bool rewards)
    {
        // The autopilot plays at once: no welcome screen to press through.
        GameScene.Define(rewards, welcome: false);
        if (level > 0) Preferences.SetInt(StorageManagerBase.HighScoreLevelKey, level);
        world.LoadScene(GameScene.Name);
    }
}
