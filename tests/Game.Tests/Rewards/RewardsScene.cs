using System.Diagnostics;
using Backend.Client;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// A headless run of the rewards canvas against a loopback backend. Replies reach the game only when a
/// frame drains the main-thread queue, so the test lets the expected number of replies gather and then
/// delivers them in one frame: what a handler sees is the same on every run.
/// </summary>
public sealed class RewardsScene : IAsyncDisposable
{
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(15);
    private int sceneLoads;

    private RewardsScene(LoopbackBackend backend, HeadlessHost host)
    {
        Backend = backend;
        Host = host;
        DeviceId = Application.DeviceId;
    }

    public LoopbackBackend Backend { get; }

    public HeadlessHost Host { get; }

    /// <summary>The custom identifier the controller logs in with.</summary>
    public string DeviceId { get; }

    public RewardsCanvas Rewards { get; private set; } = null!;

    public PlayfabGameController Controller => Rewards.Controller;

    public static async Task<RewardsScene> StartAsync(string? baseUrl = null)
    {
        var backend = await LoopbackBackend.StartAsync();
        var host = new HeadlessHost();
        BackendSettings.Client = new BackendClient();
        BackendSettings.BaseUrl = baseUrl ?? backend.BaseAddress.AbsoluteUri;
        return new RewardsScene(backend, host);
    }

    /// <summary>Loads a scene holding a rewards canvas; the controller wakes now and sends its login in the next frame.</summary>
    public RewardsCanvas Load(bool withLeaderboard = false)
    {
        var name = "Rewards" + ++sceneLoads;
        RewardsCanvas? built = null;
        SceneManager.Define(name, () =>
        {
            built = RewardsCanvas.Build();
            built.Controller.WannaUseLeaderboard = withLeaderboard;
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
    public void WaitForReplies(int count)
    {
        var clock = Stopwatch.StartNew();
        while (Host.World.MainThread.Pending < count)
        {
            if (clock.Elapsed > ReplyTimeout)
                throw new TimeoutException($"{Host.World.MainThread.Pending} of {count} backend replies arrived.");
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the first frame (the login goes out), delivers the login reply and then the three requests it starts.</summary>
    public void LogIn()
    {
        Host.Step();
        Deliver(1);
        Deliver(Controller.WannaUseLeaderboard ? 3 : 2);
    }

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
