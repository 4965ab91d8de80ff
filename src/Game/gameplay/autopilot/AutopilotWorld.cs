using Engine;
using Game.Scenes;

namespace RopeDelivery;

/// <summary>A headless world running the gameplay scene from the spawn of one level, with its own data folder.</summary>
public static class AutopilotWorld
{
    public const int Seed = 12345;

    /// <summary>The screen the throws are planned on; a window that replays them should have the same shape.</summary>
    public static readonly (int Width, int Height) DefaultScreen = (540, 960);

    public static HeadlessHost Start(int level, int seed = Seed, (int Width, int Height)? screen = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rope-delivery-autopilot", Guid.NewGuid().ToString("N"));
        var (width, height) = screen ?? DefaultScreen;
        var host = new HeadlessHost(new WorldOptions { Seed = seed, DataFolder = folder, ScreenWidth = width, ScreenHeight = height });
        Load(host.World, level);
        return host;
    }

    /// <summary>Opens the gameplay scene in <paramref name="world"/> at <paramref name="level"/>.</summary>
    public static void Load(World world, int level)
    {
        GameScene.Define();
        if (level > 0) Preferences.SetInt("HighScoreLevel", level);
        world.LoadScene(GameScene.Name);
    }
}
