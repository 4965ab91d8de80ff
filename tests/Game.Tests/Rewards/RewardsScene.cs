using System.Collections.Concurrent;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless run of the rewards canvas against a loopback backend, straight or through a <see cref="FlakyBackend"/>.
/// Replies reach the game only when a frame drains the main-thread queue, so the test lets the expected number of
/// replies gather and then delivers them in one frame: what a handler sees is the same on every run. The browser is
/// not started: the addresses the game opens are kept in <see cref="Opened"/>. The world keeps its files in a folder
/// of its own, so <see cref="Restart"/> can start the game again on them. Levels won under the player's tickets
/// (<see cref="Wins"/>) are recorded before the game starts, as each plays in a world of its own.
/// </summary>
public sealed class RewardsScene : IAsyncDisposable
{
    /// <summary>The calls a login reply starts: the profile, the day check, the wallet link, the attempt tickets and the pending credits.</summary>
    public const int LoginFollowUps = 5;

    private readonly WorldOptions _worldOptions;
    private int _sceneLoads;

    private RewardsScene(LoopbackBackend backend, WorldOptions worldOptions, IReadOnlyList<RecordedWin> wins)
    {
        Backend = backend;
        _worldOptions = worldOptions;
        Wins = wins;
        Host = StartGame();
        DeviceId = Application.DeviceId;
    }

    public LoopbackBackend Backend { get; }

    /// <summary>The proxy the game reaches the backend through; null when it talks to the backend directly.</summary>
    public FlakyBackend? Flaky { get; private set; }

    /// <summary>The levels won before the game started, in the order asked for.</summary>
    public IReadOnlyList<RecordedWin> Wins { get; }

    public ConcurrentQueue<string> Opened { get; } = new();

    public HeadlessHost Host { get; private set; }

    /// <summary>The custom identifier the controller logs in with.</summary>
    public string DeviceId { get; }

    public RewardsCanvas Rewards { get; private set; } = null!;

    public PlayfabGameController Controller => Rewards.Controller;

    /// <param name="timeUrl">The network time address; by default none, so no time fetch joins the replies a test counts.</param>
    /// <param name="flaky">The game reaches the backend through a proxy that puts faults on the way (<see cref="Flaky"/>).</param>
    /// <param name="wins">
    /// Levels to win before the game starts, each under one of the tickets the server hands the player ("getAttempts", by
    /// its place among them, oldest first): the game is then handed the same tickets at its login, as none is used yet.
    /// </param>
    public static async Task<RewardsScene> StartAsync(string? baseUrl = null, Func<BackendOptions, BackendOptions>? configure = null,
        string? timeUrl = null, WorldOptions? world = null, bool flaky = false, (int Level, int Ticket)[]? wins = null)
    {
        var backend = await LoopbackBackend.StartAsync(configure);
        var options = (world ?? new WorldOptions()) with { DataFolder = world?.DataFolder ?? TestFolders.New() };
        var recorded = new List<RecordedWin>();
        if (wins is { Length: > 0 })
        {
            // The player is the one the game logs in as: its device id, kept in the data folder.
            var tickets = await backend.AttemptsAsync(DeviceIdentifier.LoadOrCreate(options.DataFolder!));
            recorded.AddRange(wins.Select(win => RecordedWin.Record(win.Level, tickets[win.Ticket])));
        }
        TimeSettings.PublicTimeUrl = timeUrl ?? string.Empty;
        var scene = new RewardsScene(backend, options, recorded);
        if (flaky)
        {
            scene.Flaky = await FlakyBackend.StartAsync(backend.BaseAddress);
            BackendSettings.BaseUrl = scene.Flaky.BaseAddress.AbsoluteUri;
        }
        else
        {
            BackendSettings.BaseUrl = baseUrl ?? backend.BaseAddress.AbsoluteUri;
        }
        return scene;
    }

    /// <summary>
    /// Ends the game without a last frame (whatever replies are still queued are never handled) and starts it again
    /// on the same files, with a new backend client, as a new process would; load the scene again after it.
    /// </summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartGame();
        Rewards = null!;
    }

    /// <summary>Loads a scene holding a rewards canvas; the controller wakes now and sends its login in the next frame.</summary>
    public RewardsCanvas Load(bool withLeaderboard = false)
    {
        var name = "Rewards" + ++_sceneLoads;
        RewardsCanvas? built = null;
        SceneManager.Define(name, () =>
        {
            built = RewardsCanvas.Build();
            built.Controller.WannaUseLeaderboard = withLeaderboard;
            built.Wallet.baseUrl = WalletScene.WalletBase;
        });
        Host.LoadScene(name);
        Rewards ??= built!;
        return built!;
    }

    /// <summary>Waits until <paramref name="count"/> replies are queued, then runs one frame that hands them all to their handlers.</summary>
    public void Deliver(int count)
    {
        WaitForReplies(count);
        Host.Step();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for replies whose number a test does not fix (retries, polls);
    /// the server answers on other threads, so the wait is bounded in real time (<see cref="MainThreadWork.Timeout"/>).
    /// </summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > MainThreadWork.Timeout) throw new TimeoutException($"Still waiting after {MainThreadWork.Timeout.TotalSeconds} s for {what}.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets the server credit <paramref name="credited"/>: moves its clock past their play time (a player's credits fall
    /// due one play after another from their tickets' handing out), then waits, in real time, for the server's balance to
    /// reach <paramref name="sats"/> as its verifier replays them, and for the game to show that balance.
    /// </summary>
    public async Task VerifyAsync(int sats, params RecordedWin[] credited)
    {
        Backend.Clock.Advance(credited.Aggregate(TimeSpan.FromSeconds(1), (sum, win) => sum + win.Header.PlayTime));
        await Backend.PointsReachAsync(DeviceId, sats, TimeSpan.FromSeconds(30));
        StepUntil(() => Controller.Totalsats == sats, "the verified balance in the game");
    }

    /// <summary>Runs frames until the next backend request goes out; false when none went out within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntilSent(float maxSeconds)
    {
        var sent = BackendSettings.Client.RequestsSent;
        return Host.RunUntil(() => BackendSettings.Client.RequestsSent > sent, maxSeconds);
    }

    /// <summary>Waits, without running a frame, until <paramref name="count"/> replies are queued for the main thread.</summary>
    public void WaitForReplies(int count) => MainThreadWork.WaitFor(Host, count);

    /// <summary>Runs the first frame (the login goes out), delivers the login reply and then the requests it starts.</summary>
    public void LogIn()
    {
        Host.Step();
        Deliver(1);
        Deliver(LoginFollowUps + (Controller.WannaUseLeaderboard ? 1 : 0));
    }

    /// <summary>Completes the wallet login with the backend's answer for a wallet user, and lets the user's database record go out.</summary>
    public void LogInWallet()
    {
        Rewards.Wallet.OnCloudScriptSuccess(Reply(WalletScene.UserDataReply));
        Deliver(1);
    }

    /// <summary>A server function's answer as the backend client hands it over.</summary>
    public static ExecuteFunctionResult Reply(string functionResult) =>
        new() { FunctionResult = JsonDocument.Parse(functionResult).RootElement.Clone() };

    /// <summary>
    /// Runs 20 frames and checks that no backend request went out meanwhile. A call is counted as the frame makes it,
    /// so the count needs no waiting.
    /// </summary>
    public void Settle()
    {
        var sent = BackendSettings.Client.RequestsSent;
        for (var i = 0; i < 20; i++)
            Host.Step();
        Assert.Equal(sent, BackendSettings.Client.RequestsSent);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (Flaky is not null) await Flaky.DisposeAsync();
        await Backend.DisposeAsync();
    }

    private HeadlessHost StartGame()
    {
        var host = new HeadlessHost(_worldOptions);
        BackendSettings.Client = new BackendClient();
        Application.Use(new DesktopApplicationServices(host.World, startProcess: start => Opened.Enqueue(Assert.Single(start.ArgumentList))));
        return host;
    }
}
