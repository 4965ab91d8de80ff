using System.Diagnostics;
using System.Globalization;
using Backend.Client;
using Backend.Hosting;
using Engine;
using RopeDelivery;

namespace Game.Tests.Rewards;

/// <summary>
/// The three clocks of the withdraw panel in a headless run, against the real backend's time page whose clock the
/// test sets. The device sits two hours east of UTC and its own clock may run apart from the network's. Each
/// <see cref="Restart"/> is a new run on the same device: a new world over the same preferences.
/// </summary>
public sealed class TimeScene : IAsyncDisposable
{
    public static readonly TimeZoneInfo DeviceZone = TimeZoneInfo.CreateCustomTimeZone("Device+2", TimeSpan.FromHours(2), "Device+2", "Device+2");

    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(15);

    private readonly RunningBackend _server;
    private readonly string _folder;
    private HeadlessHost? _host;

    private TimeScene(RunningBackend server, string folder, SetClock network)
    {
        _server = server;
        _folder = folder;
        NetworkClock = network;
    }

    /// <summary>The time server's clock.</summary>
    public SetClock NetworkClock { get; }

    public SetClock DeviceClock { get; } = new(DeviceZone);

    public HeadlessHost Host => _host!;

    public TimeManger Clock { get; private set; } = null!;

    public TimeCashOutMnager Cooldown { get; private set; } = null!;

    public DayChecker Gate { get; private set; } = null!;

    public Button Withdraw => Cooldown.timerButton!;

    public string Status => Cooldown.timeLabel!.Content;

    public string GateLine => Gate.remainingTimeText!.Content;

    public static async Task<TimeScene> StartAsync()
    {
        var folder = TestFolders.New();
        var network = new SetClock(TimeZoneInfo.Utc);
        var server = await BackendHost.StartAsync(new BackendOptions
        {
            DatabasePath = Path.Combine(folder, "backend.db"),
            Clock = network,
            LogToConsole = false,
        });
        var scene = new TimeScene(server, folder, network);
        scene.ServeTime();
        return scene;
    }

    /// <summary>Sets the network clock (and the device clock, <paramref name="deviceBehind"/> behind it) to a local time text of the device.</summary>
    public void SetTime(string localTime, TimeSpan deviceBehind = default)
    {
        var local = DateTime.ParseExact(localTime, RopeDelivery.NetworkClock.TimeTextFormat, CultureInfo.InvariantCulture);
        var moment = new DateTimeOffset(local, DeviceZone.BaseUtcOffset);
        NetworkClock.Now = moment;
        DeviceClock.Now = moment - deviceBehind;
    }

    public void Advance(TimeSpan by)
    {
        NetworkClock.Now += by;
        DeviceClock.Now += by;
    }

    /// <summary>Points the game at the backend's time page.</summary>
    public void ServeTime() => TimeSettings.PublicTimeUrl = new Uri(_server.BaseAddress, BackendRoutes.NetworkTime).AbsoluteUri;

    /// <summary>Points the game at a page that answers 404, so every fetch fails.</summary>
    public void FailTime() => TimeSettings.PublicTimeUrl = new Uri(_server.BaseAddress, "api/no-time-here").AbsoluteUri;

    /// <summary>A new run on this device: the clocks and the withdraw control are created; their first frame has not run.</summary>
    public void Restart(int hours = 1, int minutes = 0, int seconds = 0)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new WorldOptions { DataFolder = _folder, DeviceClock = DeviceClock });
        SceneManager.Define("Clocks", () =>
        {
            var canvas = UiBuilder.Canvas("Clocks").GameObject;
            Clock = canvas.AddComponent<TimeManger>();
            Cooldown = canvas.AddComponent<TimeCashOutMnager>();
            Cooldown.timeLabel = UiBuilder.Text(canvas.Transform, "Status", string.Empty, 30f, new System.Numerics.Vector2(600f, 60f));
            Cooldown.timerButton = UiBuilder.Button(canvas.Transform, "Withdraw", "WITHDRAW", new System.Numerics.Vector2(300f, 100f));
            Cooldown._progress = UiBuilder.Image(canvas.Transform, "Ring", Color.White, new System.Numerics.Vector2(100f, 100f));
            (Cooldown.hours, Cooldown.minutes, Cooldown.seconds) = (hours, minutes, seconds);
            Gate = canvas.AddComponent<DayChecker>();
            Gate.remainingTimeText = UiBuilder.Text(canvas.Transform, "Gate", string.Empty, 30f, new System.Numerics.Vector2(600f, 60f));
        });
        _host.LoadScene("Clocks");
    }

    /// <summary>Waits until <paramref name="count"/> time replies are queued, then runs frames until the routines waiting on them have resumed.</summary>
    public void Deliver(int count)
    {
        var clock = Stopwatch.StartNew();
        while (Host.World.MainThread.Pending < count)
        {
            if (clock.Elapsed > ReplyTimeout)
                throw new TimeoutException($"{Host.World.MainThread.Pending} of {count} time replies arrived.");
            Thread.Sleep(1);
        }
        // A routine waiting on a routine that ended this frame resumes in the next one.
        Host.RunFrames(2);
    }

    /// <summary>Lets the fetches that nothing waits for come back, so later counts start from an empty queue.</summary>
    public void Drain(int count) => Deliver(count);

    public async ValueTask DisposeAsync()
    {
        _host?.Dispose();
        await _server.DisposeAsync();
        TimeSettings.PublicTimeUrl = string.Empty;
        TestFolders.Remove(_folder);
    }
}

/// <summary>A clock the test sets to any moment, forwards or back, in a time zone of its choosing.</summary>
public sealed class SetClock(TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 10, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;
}
