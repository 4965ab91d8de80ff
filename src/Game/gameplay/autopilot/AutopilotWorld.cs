using Engine;
using Game.Scenes;

namespace RopeDelivery;

/// <summary>A headless world running the gameplay scene from the spawn of one level, with its own data folder.</summary>
public static class AutopilotWorld
{
    public const int Seed = 12345;

    public static HeadlessHost Start(int level, int seed = Seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rope-delivery-autopilot", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new WorldOptions { Seed = seed, DataFolder = folder });
        GameScene.Define();
        if (level > 0) Preferences.SetInt("HighScoreLevel", level);
        host.LoadScene(GameScene.Name);
        return host;
    }
}
