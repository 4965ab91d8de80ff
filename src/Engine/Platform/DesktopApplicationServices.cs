using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Application services of the desktop build. Addresses (web pages, files, e-mails to write) open through xdg-open,
/// which is watched for a while: missing, or exiting with a failure, it is reported through <see cref="OpenUrlFailed"/>;
/// the browser comes back through a loopback listener (<see cref="LoopbackRedirect"/>); the device id lives
/// in the world's data folder; the names start as the world's <see cref="ApplicationIdentity"/>; reachability looks
/// at the network interfaces unless <see cref="ForcedReachability"/> (initially from the program's environment variable
/// for <see cref="ReachabilitySetting"/>, "GAME_REACHABILITY" for the prefix "GAME_": "reachable" or "not-reachable")
/// says otherwise.
/// </summary>
public sealed class DesktopApplicationServices : IApplicationServices
{
    public const string ReachabilitySetting = "REACHABILITY";

    public const string DefaultOpener = "xdg-open";

    /// <summary>
    /// How long an opener is watched. One that exits with a failure within this time did not open the address; one
    /// still running then has handed it on (xdg-open keeps running while a browser it started in its place is open,
    /// and that browser's own exit status says nothing about the address).
    /// </summary>
    public static readonly TimeSpan OpenerWatch = TimeSpan.FromSeconds(15);

    private static readonly string[] OpenableSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeFile, Uri.UriSchemeMailto];

    private readonly World _world;
    private readonly Action<ProcessStartInfo> _startProcess;
    private string? _deviceId;

    /// <param name="startProcess">Starts the opener; tests pass a recorder instead of launching a program, and its start is not watched.</param>
    public DesktopApplicationServices(World world, string launchUrl = "", Action<ProcessStartInfo>? startProcess = null)
    {
        _world = world;
        LaunchUrl = launchUrl;
        _startProcess = startProcess ?? StartWatched;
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

    public event Action<string>? OpenUrlFailed;

    /// <summary>The program addresses are handed to, found on PATH; tests name a stand-in.</summary>
    public string Opener { get; init; } = DefaultOpener;

    /// <summary>The window host replaces this with the system clipboard.</summary>
    public IClipboard ClipboardProvider { get; set; } = new InMemoryClipboard();

    public string Clipboard
    {
        get => ClipboardProvider.Text;
        set => ClipboardProvider.Text = value;
    }

    /// <summary>Hands a link that opened the game to the game on the main thread; safe to call from any thread.</summary>
    public void DeliverDeepLink(string url) => _world.MainThread.Post(() => Raise(DeepLinkActivated, url, "deep-link handler"));

    public string ListenForRedirect(string path) => _world.GetSystem<LoopbackRedirect>().Listen(path, ProductName, DeliverDeepLink);

    public void StopListeningForRedirect() => _world.FindSystem<LoopbackRedirect>()?.Stop();

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !OpenableSchemes.Contains(address.Scheme))
        {
            Log.Warning($"Refused to open \"{url}\": only http, https, file and mailto addresses are opened.");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            _startProcess(start);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"Could not open {Described(address)}: {exception.Message}");
            ReportFailure(address.AbsoluteUri);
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

    // Every handler runs, whatever an earlier one throws.
    private static void Raise(Action<string>? handlers, string url, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(url);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, what);
            }
        }
    }

    private void ReportFailure(string url) => _world.MainThread.Post(() => Raise(OpenUrlFailed, url, "open-failure handler"));

    // The log names where an address leads, never its query: a login's state or a message's text stays out of it.
    private static string Described(Uri address) =>
        address.Scheme == Uri.UriSchemeMailto ? "a new e-mail" : address.GetLeftPart(UriPartial.Path);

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

    private void StartWatched(ProcessStartInfo start)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException("the opener did not start");
        _ = WatchAsync(process, new Uri(start.ArgumentList[0]));
    }

    private async Task WatchAsync(Process process, Uri address)
    {
        using (process)
        {
            using var watch = new CancellationTokenSource(OpenerWatch);
            try
            {
                await process.WaitForExitAsync(watch.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (process.ExitCode == 0) return;
            Log.Warning($"{Opener} could not open {Described(address)} (exit status {process.ExitCode}).");
            ReportFailure(address.AbsoluteUri);
        }
    }
}
