/*
 * Wraps the desktop services and forwards to them, except for the two listener methods: a request
 * to listen gets an empty address and a request to stop does nothing. The wallet login then has to
 * take its return through the link scheme.
 */
using Engine;

namespace Game.Tests.Rewards;

/// <summary>The desktop's application services on a machine where nothing can listen for the browser's return.</summary>
public sealed class NoListenerServices(DesktopApplicationServices desktop) : IApplicationServices
{
    public string ProductName { get => desktop.ProductName; set => desktop.ProductName = value; }

    public string PackageIdentifier { get => desktop.PackageIdentifier; set => desktop.PackageIdentifier = value; }

    public string DeviceId => desktop.DeviceId;

    public string PersistentDataPath => desktop.PersistentDataPath;

    public NetworkReachability Reachability => desktop.Reachability;

    public string LaunchUrl => desktop.LaunchUrl;

    /// <summary>
    /// Handlers are registered on the wrapped desktop object itself, so a link delivered through
    /// that object reaches code that subscribed here.
    /// </summary>
    public event Action<string>? DeepLinkActivated
    {
        add => desktop.DeepLinkActivated += value;
        remove => desktop.DeepLinkActivated -= value;
    }

    public string Clipboard { get => desktop.Clipboard; set => desktop.Clipboard = value; }

    public string ListenForRedirect(string path) => string.Empty;

    public void StopListeningForRedirect() { }

    public bool OpenUrl(string url) => desktop.OpenUrl(url);

    public void Quit() => desktop.Quit();
}
