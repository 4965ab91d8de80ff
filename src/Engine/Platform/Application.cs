/*
 * Forwards static calls to one services object tied to the current world, so callers need a
 * reference to neither. Forwarding members go through Services, which falls back to desktop
 * services when none were installed for that world. A host must therefore call Use once its world
 * is current, and again for a later world.
 */
namespace Engine;

/// <summary>
/// The current world's application services. A host installs its own with <see cref="Use"/>; until
/// then the desktop services over the world's data folder serve.
/// </summary>
public static class Application
{
    /// <summary>
    /// Set together with s_services: it records which world those services belong to.
    /// </summary>
    private static World? s_world;
    private static IApplicationServices? s_services;

    static Application() => StaticState.Register(() => (s_world, s_services) = (null, null));

    public static IApplicationServices Services
    {
        get
        {
            var world = World.Current;
            // One pair is kept: services installed under world A are dropped on the first read
            // under world B, and returning to A builds desktop ones.
            if (s_services is null || s_world != world) Use(new DesktopApplicationServices(world));
            return s_services!;
        }
    }

    /// <summary>Makes <paramref name="services"/> the current world's application services.</summary>
    public static void Use(IApplicationServices services)
    {
        s_world = World.Current;
        s_services = services;
    }

    public static string ProductName { get => Services.ProductName; set => Services.ProductName = value; }
    public static string PackageIdentifier { get => Services.PackageIdentifier; set => Services.PackageIdentifier = value; }
    public static string DeviceId => Services.DeviceId;
    public static string PersistentDataPath => Services.PersistentDataPath;
    public static NetworkReachability Reachability => Services.Reachability;
    public static string LaunchUrl => Services.LaunchUrl;
    public static string Clipboard { get => Services.Clipboard; set => Services.Clipboard = value; }

    public static event Action<string>? DeepLinkActivated
    {
        // The handler joins the services current now; replacing them does not carry it over.
        add => Services.DeepLinkActivated += value;
        remove => Services.DeepLinkActivated -= value;
    }

    public static event Action<string>? OpenUrlFailed
    {
        add => Services.OpenUrlFailed += value;
        // Removal reaches the handler only while the services it was added to are current.
        remove => Services.OpenUrlFailed -= value;
    }

    public static string ListenForRedirect(string path) => Services.ListenForRedirect(path);

    public static void StopListeningForRedirect() => Services.StopListeningForRedirect();

    public static bool OpenUrl(string url) => Services.OpenUrl(url);

    public static void Quit() => Services.Quit();
}
