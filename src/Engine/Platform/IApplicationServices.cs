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

    /// <summary>Opens a web or file address with the system's handler; false (and logged) when it was refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the running world to stop after the current frame.</summary>
    void Quit();
}
