using Engine;
using Engine.Ads;
using RopeDelivery;

namespace Game.Tests.Ads;

/// <summary>
/// A headless scene holding only the ad placements, on a forced network state, with the house network
/// set up by the test. Every ad notification is recorded with the game time and time scale it arrived
/// at (before the placements react to it), and every log line with its game time. Frames are a
/// quarter of a second long.
/// </summary>
public sealed class HomeScreenRun : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink;
    private readonly bool _previousLogEnabled;

    public HomeScreenRun(AdSettings settings, IReadOnlyDictionary<string, int>? preferences = null, int copies = 1)
    {
        Host = new HeadlessHost(frameTime: 0.25f);
        Application.Use(new DesktopApplicationServices(Host.World) { ForcedReachability = NetworkReachability.Reachable });
        AdSdk.Settings = settings;
        foreach (var (key, value) in preferences ?? new Dictionary<string, int>()) Preferences.SetInt(key, value);
        foreach (var format in Enum.GetValues<AdFormat>()) Listen(AdSdk.Service.Callbacks(format));
        _previousLogEnabled = Log.Enabled;
        Log.Enabled = true;
        _previousSink = Log.SetSink((_, line) => LogLines.Add((Time.GameTime, line)));
        SceneManager.Define("Placements", () =>
        {
            for (var i = 0; i < copies; i++) new GameObject("HomeScreen").AddComponent<HomeScreen>();
        });
        Host.LoadScene("Placements");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public HomeScreen Home => HomeScreen.instance!;

    public List<(float Time, float Scale, string Text)> Notifications { get; } = [];

    public List<(float Time, string Text)> LogLines { get; } = [];

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public IEnumerable<float> TimesOf(string notification) => Notifications.Where(n => n.Text == notification).Select(n => n.Time);

    public bool Saw(string notification) => Notifications.Any(n => n.Text == notification);

    /// <summary>Closes the full-screen advert on screen and runs the frame that reports it hidden.</summary>
    public void CloseAd()
    {
        AdSdk.ShowingAd!.Close();
        Host.Step();
    }

    private void Listen(AdCallbacks events)
    {
        var format = events.Format;
        events.OnAdLoadedEvent += (_, _) => Record($"{format} loaded");
        events.OnAdLoadFailedEvent += (_, _) => Record($"{format} load failed");
        events.OnAdDisplayedEvent += (_, _) => Record($"{format} displayed");
        events.OnAdDisplayFailedEvent += (_, _, _) => Record($"{format} display failed");
        events.OnAdHiddenEvent += (_, _) => Record($"{format} hidden");
        events.OnAdReceivedRewardEvent += (_, _, _) => Record($"{format} reward");
    }

    private void Record(string text) => Notifications.Add((Time.GameTime, Time.TimeScale, text));

    public void Dispose()
    {
        Host.Dispose();
        Log.SetSink(_previousSink);
        Log.Enabled = _previousLogEnabled;
    }
}
