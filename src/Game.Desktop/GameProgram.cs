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
        if (game.ExploreSequences > 0) return ThrowExploration.Run(game.ExploreSequences, game.ExploreLevel);
        if (game.Autopilot && game.Headless) return RunHeadlessAutopilot(game.Levels);
        if (game.Autopilot) return RunWindowedAutopilot(options, game.Levels);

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

    private static int RunHeadlessAutopilot(int levels) => Report(Autopilot.Run(levels, FurthestLevel()));

    // The throws are planned headless first, each planning run in its own world, before the window's
    // world exists; the window then replays them in its own world, level after level.
    private static int RunWindowedAutopilot(DesktopOptions options, int levels)
    {
        var start = FurthestLevel();
        Console.WriteLine($"autopilot: planning {levels} levels from level {start + 1}...");
        var run = Autopilot.PlanRun(start, levels, (options.Width, options.Height));
        AutopilotResult? result = null;
        // The watched run keeps its files apart from the player's, and leaves nothing behind.
        var folder = Path.Combine(Path.GetTempPath(), "rope-delivery-autopilot", Guid.NewGuid().ToString("N"));
        int code;
        try
        {
            // The window replays throws planned on the autopilot's seed, so its world draws the same numbers.
            code = DesktopHost.Run(options with { Seed = AutopilotWorld.Seed }, world => AutopilotPlayback.Start(world, start, run, played =>
            {
                result = played;
                world.RequestQuit();
            }), folder);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        if (code != 0) return code;
        if (result is not { } finished)
        {
            Console.WriteLine("autopilot: the window closed before the run ended");
            return 1;
        }
        return Report(finished);
    }

    private static int Report(AutopilotResult result)
    {
        Console.WriteLine($"autopilot: {result.Won} won, {result.Lost} lost, {result.Throws} throws");
        return result.Lost == 0 ? 0 : 1;
    }

    /// <summary>The furthest level this player has reached, from the preferences of earlier runs.</summary>
    private static int FurthestLevel() =>
        PreferencesStore.InFolder(UserDataFolder.Default).GetInt(StorageManagerBase.HighScoreLevelKey, 0);
}
