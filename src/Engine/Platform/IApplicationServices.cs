namespace Engine;

/// <summary>What the game asks of the platform it runs on.</summary>
public interface IApplicationServices
{
    string ProductName { get; set; }

    string PackageIdentifier { get; set; }

    /// <summary>A random identifier of this installation, the same on every run.</summary>
    string DeviceId { get; }

    /// <summary>Folder for files that must survive relaunches.</summary>
    string PersistentDataPath { get; }

    NetworkReachability Reachability { get; }

    /// <summary>The address the application was launched through; empty when it was started normally.</summary>
    string LaunchUrl { get; }

    /// <summary>Raised on the main thread with the full address when the game is opened through a link while it runs.</summary>
    event Action<string>? DeepLinkActivated;

    /// <summary>
    /// Starts waiting for the system browser to come back to <paramref name="path"/> (or keeps waiting there);
    /// the return arrives through <see cref="DeepLinkActivated"/>. The address to send the browser back to,
    /// or empty when this platform cannot wait for one.
    /// </summary>
    string ListenForRedirect(string path);

    /// <summary>Stops waiting for the browser to come back; nothing happens when nothing waits.</summary>
    void StopListeningForRedirect();

    string Clipboard { get; set; }

    /// <summary>
    /// Opens a web, file or mail address with the system's handler; false (and logged) when it was refused or the
    /// handler could not be started. A handler that starts and then fails is reported by <see cref="OpenUrlFailed"/>.
    /// </summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Raised on the main thread with the address when <see cref="OpenUrl"/> accepted it but the system could not open
    /// it: no handler to start, or the handler reported a failure. A platform that cannot tell never raises it.
    /// </summary>
    event Action<string>? OpenUrlFailed
    {
        add { }
        remove { }
    }

    /// <summary>Asks the running world to stop after the current frame.</summary>
    void Quit();
}
