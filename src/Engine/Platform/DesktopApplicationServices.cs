using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Application services of the desktop build. Addresses (web pages, files, e-mails to write) open through xdg-open;
/// the browser comes back through a loopback listener (<see cref="LoopbackRedirect"/>); the device id lives
/// in the world's data folder; the names start as the world's <see cref="ApplicationIdentity"/>; reachability looks
/// at the network interfaces unless <see cref="ForcedReachability"/> (initially from the program's environment variable
/// for <see cref="ReachabilitySetting"/>, "GAME_REACHABILITY" for the prefix "GAME_": "reachable" or "not-reachable")
/// says otherwise.
/// </summary>
public sealed class DesktopApplicationServices : IApplicationServices
{
    public const string ReachabilitySetting = "REACHABILITY";

    private static readonly string[] OpenableSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeFile, Uri.UriSchemeMailto];

    private readonly World _world;
    private readonly Action<ProcessStartInfo> _startProcess;
    private string? _deviceId;

    /// <param name="startProcess">Starts the opener; tests pass a recorder instead of launching a program.</param>
    public DesktopApplicationServices(World world, string launchUrl = "", Action<ProcessStartInfo>? startProcess = null)
    {
        _world = world;
        LaunchUrl = launchUrl;
        _startProcess = startProcess ?? StartDetached;
        ProductName = world.Identity.ProductName;
        PackageIdentifier = world.Identity.PackageIdentifier;
        ForcedReachability = ParseReachability(Environment.GetEnvironmentVariable(world.Identity.Variable(ReachabilitySetting)));
    }

    public string ProductName { get; set; }

    public string PackageIdentifier { get; set; }

    public string DeviceId => _deviceId ??= DeviceIdentifier.LoadOrCreate(_world.DataFolder);

    public string PersistentDataPath
    {
        get
        {
            try
            {
                Directory.CreateDirectory(_world.DataFolder);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The data folder {_world.DataFolder} could not be created: {exception.Message}");
            }
            return _world.DataFolder;
        }
    }

    /// <summary>When set, <see cref="Reachability"/> reports this instead of looking at the interfaces.</summary>
    public NetworkReachability? ForcedReachability { get; set; }

    public NetworkReachability Reachability => ForcedReachability ?? (AnyInterfaceUp() ? NetworkReachability.Reachable : NetworkReachability.NotReachable);

    public string LaunchUrl { get; }

    public event Action<string>? DeepLinkActivated;

    /// <summary>The window host replaces this with the system clipboard.</summary>
    public IClipboard ClipboardProvider { get; set; } = new InMemoryClipboard();

    public string Clipboard
    {
        get => ClipboardProvider.Text;
        set => ClipboardProvider.Text = value;
    }

    /// <summary>Hands a link that opened the game to the game on the main thread; safe to call from any thread.</summary>
    public void DeliverDeepLink(string url) => _world.MainThread.Post(() => RaiseDeepLink(url));

    public string ListenForRedirect(string path) => _world.GetSystem<LoopbackRedirect>().Listen(path, ProductName, DeliverDeepLink);

    public void StopListeningForRedirect() => _world.FindSystem<LoopbackRedirect>()?.Stop();

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !OpenableSchemes.Contains(address.Scheme))
        {
            Log.Warning($"Refused to open \"{url}\": only http, https, file and mailto addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            _startProcess(start);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"Could not open {address.AbsoluteUri}: {exception.Message}");
            return false;
        }
    }

    public void Quit() => _world.RequestQuit();

    internal static NetworkReachability? ParseReachability(string? setting) => setting?.Trim().ToLowerInvariant() switch
    {
        "reachable" => NetworkReachability.Reachable,
        "not-reachable" or "notreachable" or "unreachable" => NetworkReachability.NotReachable,
        _ => null,
    };

    private void RaiseDeepLink(string url)
    {
        if (DeepLinkActivated is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(url);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "deep-link handler");
            }
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(nic =>
                nic.NetworkInterfaceType != NetworkInterfaceType.Loopback && nic.OperationalStatus == OperationalStatus.Up);
        }
        catch (NetworkInformationException exception)
        {
            Log.Warning($"Network interfaces could not be listed: {exception.Message}");
            return false;
        }
    }

    private static void StartDetached(ProcessStartInfo start) => Process.Start(start)?.Dispose();
}
