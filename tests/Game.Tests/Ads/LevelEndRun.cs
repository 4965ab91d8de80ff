using Backend.Client;
using Engine;
using Engine.Ads;
using Game.Tests.Rewards;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Ads;

/// <summary>
/// The gameplay scene from the first level with the ad placements, the backend controller (logged in
/// to a loopback backend), the balance header and the treasure hunt added; the scene's win banner carries the
/// level-end reward and its end-of-level panel asks for the advert. Adverts fill at once and can be closed at once;
/// the game time of each one shown is recorded, as are log lines.
/// </summary>
public sealed class LevelEndRun : IAsyncDisposable
{
    private readonly Action<LogLevel, string> _previousSink;
    private readonly bool _previousLogEnabled;

    private LevelEndRun(LoopbackBackend backend, HeadlessHost host)
    {
        Backend = backend;
        Host = host;
        Application.Use(new DesktopApplicationServices(host.World) { ForcedReachability = NetworkReachability.Reachable });
        AdSdk.Settings = new AdSettings { LoadLatency = 0f, CloseDelay = 0f };
        AdSdk.Interstitial.OnAdDisplayedEvent += (_, _) => InterstitialTimes.Add(Time.GameTime);
        _previousLogEnabled = Log.Enabled;
        Log.Enabled = true;
        _previousSink = Log.SetSink((_, line) => LogLines.Add(line));

        new GameObject("HomeScreen").AddComponent<HomeScreen>();
        Controller = new GameObject("Rewards").AddComponent<PlayfabGameController>();
        Controller.WannaUseLeaderboard = false;
        var header = UiBuilder.Canvas("Header", RewardsCanvas.DefaultSortOrder);
        Header = BalanceHeader.Build(header.Transform);
        Hunt = global::TreasureHunt.HuntPanel.Build(header.Transform).Transform.Parent!.GameObject.GetComponent<global::TreasureHunt.GameController>()!;
        var canvas = GameObject.FindWithTag(GameTags.Canvas)!.Transform;
        WinScreen = canvas.GetChild(CanvasChildren.WinBanner).GameObject;
        LossScreen = canvas.GetChild(CanvasChildren.BrokenBanner).GameObject;
        EndPanel = canvas.GetChild(CanvasChildren.EndPanel).GameObject;
        Assert.True(WinScreen.GetComponent<OnLevelENd>()!.isLevelWin, "the win banner does not carry the level-end reward");
        Assert.Null(LossScreen.GetComponent<OnLevelENd>());
    }

    public LoopbackBackend Backend { get; }

    public HeadlessHost Host { get; }

    public PlayfabGameController Controller { get; }

    public fetchBalance Header { get; }

    public global::TreasureHunt.GameController Hunt { get; }

    public GameObject WinScreen { get; }

    public GameObject LossScreen { get; }

    public GameObject EndPanel { get; }

    /// <summary>The game time each interstitial came on screen at.</summary>
    public List<float> InterstitialTimes { get; } = [];

    public int InterstitialsShown => InterstitialTimes.Count;

    /// <summary>The end-of-level panel's button label.</summary>
    public string EndButtonLabel => EndPanel.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    public List<string> LogLines { get; } = [];

    public GameManager Game => Singleton<GameManager>.Instance!;

    /// <summary>Starts the backend and the scene and logs in; the first level is spawned and waits for its first throw.</summary>
    public static async Task<LevelEndRun> StartAsync()
    {
        var backend = await LoopbackBackend.StartAsync();
        BackendSettings.Client = new BackendClient();
        BackendSettings.BaseUrl = backend.BaseAddress.AbsoluteUri;
        var run = new LevelEndRun(backend, AutopilotWorld.Start(0));
        // Login, then the calls it starts; without a wallet login in the scene no wallet link is asked for.
        run.Host.Step();
        run.Deliver(1);
        run.Deliver(RewardsScene.LoginFollowUps - 1);
        return run;
    }

    /// <summary>Waits until <paramref name="count"/> backend replies are queued, then runs the frame that hands them over.</summary>
    public void Deliver(int count)
    {
        MainThreadWork.WaitFor(Host, count);
        Host.Step();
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

    public Task<int> ServerPointsAsync() => Backend.PointsAsync(Application.DeviceId);

    /// <summary>
    /// Steps the scene until <paramref name="condition"/> holds, for at most <paramref name="limit"/> of real time: the
    /// backend verifies and answers on its own threads meanwhile.
    /// </summary>
    public void StepUntil(Func<bool> condition, TimeSpan limit, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) throw new TimeoutException($"{what} did not happen within {limit.TotalSeconds} s. Log:\n" + string.Join("\n", LogLines.TakeLast(20)));
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits until the server's balance is <paramref name="sats"/> (it settles verified credits on its own), within <paramref name="limit"/>.</summary>
    public Task ServerPointsReachAsync(int sats, TimeSpan limit) => Backend.PointsReachAsync(Application.DeviceId, sats, limit);

    public string BalanceLine => Header.MenuSatValueTxt!.Content;

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        Log.SetSink(_previousSink);
        Log.Enabled = _previousLogEnabled;
        await Backend.DisposeAsync();
    }
}
