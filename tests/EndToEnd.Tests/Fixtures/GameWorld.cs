using System.Collections.Concurrent;
using System.Diagnostics;
using Backend.Client;
using Engine;
using RopeDelivery;

namespace EndToEnd.Tests.Fixtures;

/// <summary>
/// The game's rewards layer in a headless world, as the gameplay scene carries it, with the desktop's own application
/// services: the loopback listener for the browser's return is real, and the addresses the game would hand to the
/// system browser are kept in <see cref="Opened"/> for the test's browser to visit.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public GameWorld(Uri backend, Uri wallet)
    {
        Host = new HeadlessHost();
        Application.Use(new DesktopApplicationServices(Host.World, startProcess: start => Opened.Enqueue(start.ArgumentList.Last())));
        RopeDelivery.BackendSettings.Client = new BackendClient();
        RopeDelivery.BackendSettings.BaseUrl = backend.AbsoluteUri;
        WalletSettings.BaseUrl = wallet.AbsoluteUri;
        SceneManager.Define("CashOut", () => Rewards = RewardsCanvas.Build());
        Host.LoadScene("CashOut");
    }

    public HeadlessHost Host { get; }

    public RewardsCanvas Rewards { get; private set; } = null!;

    public PlayfabGameController Controller => Rewards.Controller;

    public ZBDLoginController Wallet => Rewards.Wallet;

    public ConcurrentQueue<string> Opened { get; } = new();

    /// <summary>The title the game logs in to.</summary>
    public const string TitleId = "RopeDelivery";

    /// <summary>The device's identifier, with which the game logs in to the backend.</summary>
    public static string DeviceId => Application.DeviceId;

    /// <summary>Runs frames until <paramref name="condition"/> holds; the servers answer on other threads, so the wait is bounded in time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
                throw new TimeoutException($"Still waiting after {Patience.TotalSeconds} s for {what}.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The next address the game opened in the system browser.</summary>
    public string NextOpened()
    {
        string? address = null;
        StepUntil(() => Opened.TryDequeue(out address), "the game to open the browser");
        return address!;
    }

    public void Dispose() => Host.Dispose();
}
