using Backend.Hosting;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Desktop;

/// <summary>
/// A run of the game: the backend (embedded on loopback unless an address is given), then the window
/// with the start scene; or the autopilot, in the window or headless.
/// </summary>
public static class GameProgram
{
    public static async Task<int> RunAsync(DesktopOptions options, GameArguments game)
    {
        if (game.Autopilot && game.Headless) return RunHeadlessAutopilot(game.Levels);

        RunningBackend? backend = null;
        try
        {
            if (game.BackendUrl is { } url)
            {
                BackendSettings.BaseUrl = url.ToString();
            }
            else
            {
                backend = await EmbeddedBackend.StartAsync();
                BackendSettings.BaseUrl = backend.BaseAddress.ToString();
            }
            return DesktopHost.Run(options, _ =>
            {
                GameScene.Define();
                StartScene.Define();
                SceneManager.LoadScene(StartScene.Name);
            });
        }
        finally
        {
            if (backend is not null) await backend.StopAsync();
        }
    }

    private static int RunHeadlessAutopilot(int levels)
    {
        var result = Autopilot.Run(levels, headless: true, startLevel: FurthestLevel());
        Console.WriteLine($"autopilot: {result.Won} won, {result.Lost} lost, {result.Throws} throws");
        return result.Lost == 0 ? 0 : 1;
    }

    /// <summary>The furthest level this player has reached, from the preferences of earlier runs.</summary>
    private static int FurthestLevel() =>
        PreferencesStore.InFolder(UserDataFolder.Default).GetInt(StorageManagerBase.HighScoreLevelKey, 0);
}
