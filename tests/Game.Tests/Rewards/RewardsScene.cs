using System.Collections.Concurrent;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless run of the rewards canvas against a loopback backend, or the verified-credit functions in front of it.
/// Replies reach the game only when a frame drains the main-thread queue, so the test lets the expected number of
/// replies gather and then delivers them in one frame: what a handler sees is the same on every run. The browser is
/// not started: the addresses the game opens are kept in <see cref="Opened"/>. The world keeps its files in a folder
/// of its own, so <see cref="Restart"/> can start the game again on them.
/// </summary>
public sealed class RewardsScene : IAsyncDisposable
{
    /// <summary>The calls a login reply starts: the profile, the day check, the wallet link, the attempt tickets and the pending credits.</summary>
    public const int LoginFollowUps = 5;

    private readonly WorldOptions _worldOptions;
    private int _sceneLoads;

    private RewardsScene(LoopbackBackend backend, WorldOptions worldOptions)
    {
        Backend = backend;
        _worldOptions = worldOptions;
        Host = StartGame();
        DeviceId = Application.DeviceId;
    }

    public LoopbackBackend Backend { get; }

    /// <summary>The verified-credit functions the game talks to; null when it talks to the backend directly.</summary>
    public VerifiedCreditBackend? Credits { get; private set; }

    public ConcurrentQueue<string> Opened { get; } = new();

    public HeadlessHost Host { get; private set; }

    /// <summary>The custom identifier the controller logs in with.</summary>
    public string DeviceId { get; }

    public RewardsCanvas Rewards { get; private set; } = null!;

    public PlayfabGameController Controller => Rewards.Controller;

    /// <param name="timeUrl">The network time address; by default none, so no time fetch joins the replies a test counts.</param>
    /// <param name="verifiedCredits">The game talks to the verified-credit functions in front of the backend (<see cref="Credits"/>).</param>
    public static async Task<RewardsScene> StartAsync(string? baseUrl = null, Func<BackendOptions, BackendOptions>? configure = null,
        string? timeUrl = null, WorldOptions? world = null, bool verifiedCredits = false)
    {
        var backend = await LoopbackBackend.StartAsync(configure);
        TimeSettings.PublicTimeUrl = timeUrl ?? string.Empty;
        var scene = new RewardsScene(backend, (world ?? new WorldOptions()) with { DataFolder = world?.DataFolder ?? TestFolders.New() });
        if (verifiedCredits)
        {
            scene.Credits = await VerifiedCreditBackend.StartAsync(backend, scene.DeviceId);
            BackendSettings.BaseUrl = scene.Credits.BaseAddress.AbsoluteUri;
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
        if (Credits is not null) await Credits.DisposeAsync();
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
