using System.Collections.Concurrent;
using System.Text.Json;
using Backend.Client;
using Backend.Client.Models;
using Backend.Hosting;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless run of the rewards canvas against a loopback backend. Replies reach the game only when a
/// frame drains the main-thread queue, so the test lets the expected number of replies gather and then
/// delivers them in one frame: what a handler sees is the same on every run. The browser is not started:
/// the addresses the game opens are kept in <see cref="Opened"/>.
/// </summary>
public sealed class RewardsScene : IAsyncDisposable
{
    private int _sceneLoads;

    private RewardsScene(LoopbackBackend backend, HeadlessHost host)
    {
        Backend = backend;
        Host = host;
        DeviceId = Application.DeviceId;
    }

    public LoopbackBackend Backend { get; }

    public ConcurrentQueue<string> Opened { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>The custom identifier the controller logs in with.</summary>
    public string DeviceId { get; }

    public RewardsCanvas Rewards { get; private set; } = null!;

    public PlayfabGameController Controller => Rewards.Controller;

    /// <param name="timeUrl">The network time address; by default none, so no time fetch joins the replies a test counts.</param>
    public static async Task<RewardsScene> StartAsync(string? baseUrl = null, Func<BackendOptions, BackendOptions>? configure = null,
        string? timeUrl = null, WorldOptions? world = null)
    {
        var backend = await LoopbackBackend.StartAsync(configure);
        var host = new HeadlessHost(world);
        BackendSettings.Client = new BackendClient();
        BackendSettings.BaseUrl = baseUrl ?? backend.BaseAddress.AbsoluteUri;
        TimeSettings.PublicTimeUrl = timeUrl ?? string.Empty;
        var scene = new RewardsScene(backend, host);
        Application.Use(new DesktopApplicationServices(host.World, startProcess: start => scene.Opened.Enqueue(Assert.Single(start.ArgumentList))));
        return scene;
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

    /// <summary>Waits, without running a frame, until <paramref name="count"/> replies are queued for the main thread.</summary>
    public void WaitForReplies(int count) => MainThreadWork.WaitFor(Host, count);

    /// <summary>Runs the first frame (the login goes out), delivers the login reply and then the three requests it starts.</summary>
    public void LogIn()
    {
        Host.Step();
        Deliver(1);
        Deliver(Controller.WannaUseLeaderboard ? 3 : 2);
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
        await Backend.DisposeAsync();
    }
}
