/*
 * Sets up a host, application services and ad settings for one test, then logs what the ad layer
 * reports. A test constructs it, calls Initialize, acts through AdSdk, advances time with Frames
 * and reads Notifications. Settings and callbacks go through the static AdSdk, so worlds share
 * that state and should not run side by side.
 */
using System.Numerics;

namespace Engine.Ads.Tests;

/// <summary>
/// A headless world with an initialised ad layer and a recorder of every notification, in the order
/// delivered, each with the frame it arrived in. Frames are a quarter of a second long.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public const string Unit = "0123456789abcdef";

    public AdWorld(AdSettings settings, NetworkReachability reachability = NetworkReachability.Reachable)
    {
        // Comes first because the application services below are built on this host's world.
        Host = new HeadlessHost(frameTime: 0.25f);
        Application.Use(new DesktopApplicationServices(Host.World) { ForcedReachability = reachability });
        AdSdk.Settings = settings;
        // Subscribed before Initialize can run, so the initialisation notice is recorded too.
        AdSdk.OnSdkInitializedEvent += _ => Record("initialised");
        // Covers every value of the enum, so a format added later is recorded without a change
        // here.
        foreach (var format in Enum.GetValues<AdFormat>()) Listen(AdSdk.Service.Callbacks(format));
    }

    public HeadlessHost Host { get; }

    public List<string> Notifications { get; } = [];

    /// <summary>
    /// Steps one frame after starting the SDK, which is why tests see "1: initialised".
    /// </summary>
    public void Initialize()
    {
        AdSdk.SetSdkKey(new string('k', 86));
        AdSdk.InitializeSdk();
        Host.Step();
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Presses and releases the pointer over the middle of an element.</summary>
    public void Tap(RectTransform target)
    {
        // Averaging two opposite corners gives the centre: (0, 0) and (100, 40) give (50, 20). The
        // pointer works in window coordinates, so that point is converted through the element's
        // canvas.
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetCanvasCorners(corners);
        var canvas = target.GameObject.GetComponentInParent<Canvas>()!;
        var window = canvas.CanvasToWindow((corners[0] + corners[2]) / 2f);
        Host.Input.PressPointer(window);
        // Gives the press a frame of its own, so that press and release are not seen together.
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    private void Listen(AdCallbacks events)
    {
        // Copied to a local that all the handlers below capture, so each line names the format it
        // came from.
        var format = events.Format;
        events.OnAdLoadedEvent += (unit, info) => Record($"{format} loaded {unit} {info.NetworkName}");
        events.OnAdLoadFailedEvent += (unit, error) => Record($"{format} load failed {unit} {error.Code}");
        events.OnAdDisplayedEvent += (unit, _) => Record($"{format} displayed {unit}");
        events.OnAdDisplayFailedEvent += (unit, error, _) => Record($"{format} display failed {unit} {error.Code}");
        events.OnAdClickedEvent += (unit, _) => Record($"{format} clicked {unit}");
        events.OnAdHiddenEvent += (unit, _) => Record($"{format} hidden {unit}");
        events.OnAdReceivedRewardEvent += (unit, reward, _) => Record($"{format} reward {unit} {reward.Amount}");
        events.OnAdRevenuePaidEvent += (unit, _) => Record($"{format} revenue {unit}");
    }

    /// <summary>
    /// The frame is read at delivery, so the number tells when a notification arrived and not when
    /// its cause happened. Tests compare these texts exactly, so a change of wording here breaks
    /// them.
    /// </summary>
    private void Record(string notification) => Notifications.Add($"{Time.FrameCount}: {notification}");

    public void Dispose() => Host.Dispose();
}
