using Backend.Client;
using Engine;
using Engine.Raylib;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Desktop;

/// <summary>
/// A run of the game: the window with the start scene at once, while the clips are read and the wallet service and
/// the backend (both embedded on loopback unless a backend address is given) start behind the loading screen; or the
/// autopilot, in the window or headless.
/// </summary>
public static class GameProgram
{
    public static async Task<int> RunAsync(DesktopOptions options, GameArguments game)
    {
        ReplayArchive.Folder = game.ReplayFolder;
        if (game.ExploreSequences > 0) return ThrowExploration.Run(game.ExploreSequences, game.ExploreLevel);
        if (game.Autopilot && game.Headless) return RunHeadlessAutopilot(game.Levels);
        if (game.Autopilot) return RunWindowedAutopilot(options, game.Levels, game.Cycle);

        // The window opens at once and shows its first frame; only then are the clips read and the servers
        // started, so that nothing competes with opening the window. The loading screen's bar follows both.
        var sounds = new LoadingWork("sounds");
        var backendWork = new LoadingWork("backend");
        Task<EmbeddedServers>? starting = null;
        if (game.BackendUrl is { } url)
        {
            BackendSettings.BaseUrl = url.ToString();
            UseAddresses(game);
            backendWork.Complete();
        }
        LevelRegistration? levels = null;
        void StartLoading()
        {
            if (options.ReportStartup) StartupReport.Print(StartupReport.Loading);
            // Before anything of the start scene loads a settings asset, whose load resolves the template names.
            levels?.RegisterNow();
            SoundLibrary.Preload(sounds);
            if (game.BackendUrl is null) starting = StartServers(game, backendWork);
        }
        try
        {
            return DesktopHost.Run(options with { SmoothEdges = KeptSmoothEdges() }, dataFolder: null, firstFrameShown: StartLoading, setup: world =>
            {
                Application.Use(new DesktopApplicationServices(world, game.LaunchUrl));
                levels = GameScene.Define(needs: [sounds, backendWork]);
                StartScene.Define();
                if (options.ReportStartup) LaunchWatch.Begin();
                if (game.ReportScreens) ScreenReport.Begin();
                // Built now rather than at the end of the first frame, so the first frame shows the splash.
                world.LoadScene(StartScene.Name);
            });
        }
        finally
        {
            if (starting is not null)
            {
                // Servers that never started have nothing to stop; the failure was reported when it happened.
                await ((Task)starting).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                if (starting.IsCompletedSuccessfully) await starting.Result.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Starts the wallet service and the backend off the main thread (opening the databases must not hold a
    /// frame); once they run, the game is pointed at them and <paramref name="work"/> ends. A failure is told
    /// and ends the work too: the game then runs without sats.
    /// </summary>
    private static Task<EmbeddedServers> StartServers(GameArguments game, LoadingWork work)
    {
        var starting = Task.Run(EmbeddedServers.StartAsync);
        starting.ContinueWith(started =>
        {
            if (started.IsCompletedSuccessfully)
            {
                BackendSettings.BaseUrl = started.Result.Backend.BaseAddress.ToString();
                WalletSettings.BaseUrl = started.Result.Wallet.BaseAddress.AbsoluteUri;
                UseAddresses(game);
            }
            else
            {
                Console.Error.WriteLine(
                    $"The game's servers could not start ({started.Exception?.GetBaseException().Message}); sats cannot be earned in this run.");
            }
            work.Complete();
        }, TaskScheduler.Default);
        return starting;
    }

    /// <summary>The wallet and time addresses given on the command line, over those of the backend in use.</summary>
    private static void UseAddresses(GameArguments game)
    {
        // A remote backend pays through its own wallet service, whose address the login must then be told.
        if (game.WalletUrl is { } walletUrl)
            WalletSettings.BaseUrl = walletUrl.AbsoluteUri.EndsWith('/') ? walletUrl.AbsoluteUri : walletUrl.AbsoluteUri + "/";
        UseTimeSettings(game);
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
    // world exists; the window then replays them in its own world, level after level. A benchmark of a run in
    // laps measures from the end of the first lap, once every level of the lap has been built, played and left and the
    // lap's first level, built again, is ready for its first throw.
    private static int RunWindowedAutopilot(DesktopOptions options, int levels, int cycle)
    {
        var start = FurthestLevel();
        Console.WriteLine($"autopilot: planning {levels} levels from level {start + 1}...");
        var run = Autopilot.PlanRun(start, levels, (options.Width, options.Height), cycle);
        AutopilotResult? result = null;
        AutopilotPlayback? playback = null;
        if (cycle > 0) options = options with { BenchWarmedUp = () => playback?.LevelsPlayed >= cycle && ThrowDriver.Ready() };
        options = options with { BenchDriverBytes = () => playback?.AllocatedBytes ?? 0 };
        // The watched run keeps its files apart from the player's, and leaves nothing behind.
        var folder = Path.Combine(Path.GetTempPath(), "rope-delivery-autopilot", Guid.NewGuid().ToString("N"));
        int code;
        try
        {
            // The window replays throws planned on the autopilot's seed, so its world draws the same numbers.
            code = DesktopHost.Run(options with { Seed = AutopilotWorld.Seed }, world => playback = AutopilotPlayback.Start(world, start, run, played =>
            {
                result = played;
                world.RequestQuit();
            }, cycle), folder);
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

    /// <summary>
    /// The player's smooth edges choice from earlier runs, read before the window opens (it decides the window's
    /// buffer); the file is only parsed when it names the setting, so a first launch pays nothing for it.
    /// </summary>
    private static bool? KeptSmoothEdges()
    {
        var folder = UserDataFolder.For(GameIdentity.Application);
        var path = Path.Combine(folder, PreferencesStore.FileName);
        try
        {
            if (!File.Exists(path) || !File.ReadAllText(path).Contains(SmoothEdges.PreferenceKey, StringComparison.Ordinal)) return null;
        }
        catch (IOException)
        {
            return null;
        }
        return SmoothEdges.Kept(PreferencesStore.InFolder(folder));
    }

    /// <summary>The furthest level this player has reached, from the preferences of earlier runs.</summary>
    private static int FurthestLevel() =>
        PreferencesStore.InFolder(UserDataFolder.For(GameIdentity.Application)).GetInt(StorageManagerBase.HighScoreLevelKey, 0);
}
