using Backend.Client;
using Backend.Hosting;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;
using WalletService.Hosting;

namespace Game.Desktop;

/// <summary>
/// A run of the game: the wallet service and the backend (both embedded on loopback unless a backend address is
/// given), then the window with the start scene; or the autopilot, in the window or headless.
/// </summary>
public static class GameProgram
{
    public static async Task<int> RunAsync(DesktopOptions options, GameArguments game)
    {
        if (game.Autopilot && game.Headless) return RunHeadlessAutopilot(game.Levels);
        if (game.Autopilot) return RunWindowedAutopilot(options, game.Levels);

        RunningBackend? backend = null;
        RunningWallet? wallet = null;
        try
        {
            if (game.BackendUrl is { } url)
            {
                BackendSettings.BaseUrl = url.ToString();
            }
            else
            {
                (wallet, var gameClientSecret) = await EmbeddedWallet.StartAsync();
                backend = await EmbeddedBackend.StartAsync(wallet.BaseAddress, gameClientSecret);
                BackendSettings.BaseUrl = backend.BaseAddress.ToString();
                WalletSettings.BaseUrl = wallet.BaseAddress.AbsoluteUri;
            }
            // A remote backend pays through its own wallet service, whose address the login must then be told.
            if (game.WalletUrl is { } walletUrl)
                WalletSettings.BaseUrl = walletUrl.AbsoluteUri.EndsWith('/') ? walletUrl.AbsoluteUri : walletUrl.AbsoluteUri + "/";
            UseTimeSettings(game);
            return DesktopHost.Run(options, world =>
            {
                Application.Use(new DesktopApplicationServices(world, game.LaunchUrl));
                GameScene.Define();
                StartScene.Define();
                SceneManager.LoadScene(StartScene.Name);
            });
        }
        finally
        {
            if (backend is not null) await backend.StopAsync();
            if (wallet is not null) await wallet.StopAsync();
        }
    }

    /// <summary>Network time comes from the backend's own pages unless another address is given.</summary>
    private static void UseTimeSettings(GameArguments game)
    {
        var backend = new Uri(BackendSettings.BaseUrl);
        TimeSettings.PublicTimeUrl = (game.TimeUrl ?? new Uri(backend, BackendRoutes.NetworkTime)).AbsoluteUri;
        TimeSettings.TimePageUrl = new Uri(backend, BackendRoutes.TimePage).AbsoluteUri;
        if (game.WithdrawCooldown is { } cooldown) TimeSettings.WithdrawCooldown = cooldown;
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
            code = DesktopHost.Run(options, world => AutopilotPlayback.Start(world, start, run, played =>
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
