/*
 * Checks the desktop application services, partly through the static Application class and partly
 * on instances built directly. Each test case runs with its own temporary folder, log capture and
 * headless world; the constructor installs services for that world with Application.Use, so calls
 * on Application reach them. Those shared services hand process starts to a list instead of
 * launching anything, while the tests about a failing opener build their own instance. Failure
 * reports and deep links wait for the world's next frame, so those tests call Step on the host
 * before expecting a handler to have run.
 */
using System.Diagnostics;

namespace Engine.Tests.Platform;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Filled by the Add method passed as the process starter, so an empty list means that no
    /// opener was started.
    /// </summary>
    private readonly List<ProcessStartInfo> _started = [];
    private readonly HeadlessHost _host;
    private readonly DesktopApplicationServices _services;

    public ApplicationServicesTests()
    {
        // The field initialisers have already run here, so the folder exists and the log is being
        // captured before the world starts.
        _host = new HeadlessHost(new WorldOptions { Identity = TestIdentity.Kite, DataFolder = _folder.Path });
        _services = new DesktopApplicationServices(_host.World, "kite-run://login?code=1", _started.Add);
        // Creating a world installs fresh services of its own, so this has to follow the host's
        // construction or it would be undone.
        Application.Use(_services);
    }

    /// <summary>
    /// The host goes first: its data folder must outlive it, and lines logged while it shuts down
    /// still reach the capture.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_device_id_is_random_128_bits_kept_in_its_own_file_and_reused()
    {
        var id = Application.DeviceId;

        // 32 hexadecimal digits of 4 bits each make the 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance shares only the world and its data folder, so an equal id must come
        // from what was stored there.
        Assert.Equal(id, new DesktopApplicationServices(_host.World).DeviceId);
        Assert.False(Preferences.HasKey("deviceId"));
        Assert.Equal(0, Preferences.Store.Count);
        // A folder without an id file gets a new id. Equal ids here would mean that the id was
        // derived from the machine instead of drawn at random.
        using var other = new TempFolder();
        Assert.NotEqual(id, DeviceIdentifier.LoadOrCreate(other.Path));
    }

    [Fact]
    public void A_device_id_file_without_an_id_is_replaced()
    {
        File.WriteAllText(_folder.File(DeviceIdentifier.FileName), "not an id");

        var id = DeviceIdentifier.LoadOrCreate(_folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        // The whole file text is compared, so the file must hold the bare id, without a line break
        // or any of the old text.
        Assert.Equal(id, File.ReadAllText(_folder.File(DeviceIdentifier.FileName)));
    }

    /// <summary>
    /// The first three cases are full addresses whose schemes are not accepted; "--help" would be
    /// read as an option by an opener, and the last two have no scheme at all. The empty list of
    /// starts shows that the refusal comes before any process is made.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.velmora.ropedelivery")]
    [InlineData("--help")]
    [InlineData("relative/page.html")]
    [InlineData("")]
    public void Only_web_file_and_mail_addresses_are_opened(string url)
    {
        Assert.False(Application.OpenUrl(url));

        Assert.Empty(_started);
        Assert.True(_log.Has(LogLevel.Warning, "Refused to open"));
    }

    /// <summary>
    /// The second value is the exact argument expected. Escapes already present stay as they are,
    /// so %2F is neither decoded nor escaped again, while a raw space becomes %20: "a b;rm -rf ~"
    /// turns into "a%20b;rm%20-rf%20~".
    /// </summary>
    [Theory]
    [InlineData("https://example.com/v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2F&state=x", "https://example.com/v0/oauth2/authorize?redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2F&state=x")]
    [InlineData("http://example.com/a b;rm -rf ~", "http://example.com/a%20b;rm%20-rf%20~")]
    [InlineData("file:///home/player/.local/share/rope-delivery", "file:///home/player/.local/share/rope-delivery")]
    [InlineData("mailto:?subject=Rope%20Delivery&body=Hello%2C%20This%20is%0A%0Ahttps%3A%2F%2Fexample.com%2F%3Fid%3Da", "mailto:?subject=Rope%20Delivery&body=Hello%2C%20This%20is%0A%0Ahttps%3A%2F%2Fexample.com%2F%3Fid%3Da")]
    public void A_web_file_or_mail_address_goes_to_xdg_open_as_one_argument_without_a_shell(string url, string argument)
    {
        Assert.True(Application.OpenUrl(url));

        var start = Assert.Single(_started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([argument], start.ArgumentList);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown_and_its_address_kept_out_of_the_log()
    {
        // A starter that throws plays the part of a program that cannot be run; the shared
        // services would only record the start.
        var services = new DesktopApplicationServices(_host.World, startProcess: _ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));
        var failed = new List<string>();
        services.OpenUrlFailed += failed.Add;

        Assert.False(services.OpenUrl("https://example.com/login?state=secret-state"));
        Assert.True(_log.Has(LogLevel.Error, "xdg-open not found"));
        Assert.True(_log.Has(LogLevel.Error, "https://example.com/login"));
        // The log names the address without its query, since a login's state travels there.
        Assert.False(_log.Has(LogLevel.Error, "secret-state"));
        // The return value tells of the failure at once, but the event is held back until the next
        // frame. Its handler then gets the address whole, query included.
        Assert.Empty(failed);
        _host.Step();
        Assert.Equal(["https://example.com/login?state=secret-state"], failed);
    }

    /// <summary>
    /// The word "sentinel" in the host name is what the script's case pattern matches.
    /// </summary>
    private const string Sentinel = "https://sentinel.example/";

    /// <summary>
    /// The real opener is started and watched: a stand-in script (or none at all) takes its place. After the address
    /// under test a sentinel address is opened whose opener always fails, so the wait ends on a report that must come.
    /// </summary>
    [Theory]
    [InlineData("missing", new[] { "https://example.com/page", Sentinel })]
    [InlineData("exit 3", new[] { "https://example.com/page", Sentinel })]
    [InlineData("exit 0", new[] { Sentinel })]
    public void An_opener_that_is_missing_or_fails_is_reported_on_the_main_thread(string opener, string[] reported)
    {
        var script = _folder.File("opener");
        if (opener != "missing" && !OperatingSystem.IsWindows())
        {
            // The script gets the address as $1. The sentinel leaves with status 4 before the last
            // line is reached; any other address falls through to the status under test. For
            // "missing" nothing is written, so the opener's path leads nowhere.
            File.WriteAllText(script, $"#!/bin/sh\ncase \"$1\" in *sentinel*) exit 4;; esac\n{opener}\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var services = new DesktopApplicationServices(_host.World) { Opener = script };
        var mainThread = Environment.CurrentManagedThreadId;
        var failed = new List<(string Url, bool OnMainThread)>();
        services.OpenUrlFailed += url => failed.Add((url, Environment.CurrentManagedThreadId == mainThread));

        // Only a missing opener fails while starting. One that starts and then exits with 3 still
        // returns true here, because its status is known only later and arrives through the event.
        Assert.Equal(opener != "missing", services.OpenUrl("https://example.com/page"));
        services.OpenUrl(Sentinel);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // Each Step runs the reports queued by then on this thread. The deadline only bounds a
        // failing run; otherwise the loop ends as soon as the expected number of reports is in.
        while (failed.Count < reported.Length && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
            _host.Step();
        }

        // The two openers are separate processes and may finish in either order, so both sides are
        // sorted before comparing.
        Assert.Equal(reported.Order(), failed.Select(f => f.Url).Order());
        Assert.All(failed, f => Assert.True(f.OnMainThread));
        // Comparing with a condition checks both ways: the warning must appear for "exit 3" and
        // must be absent in the other cases.
        Assert.Equal(opener == "exit 3", _log.Has(LogLevel.Warning, "could not open https://example.com/page (exit status 3)"));
    }

    /// <summary>
    /// Surrounding spaces and letter case are ignored. Unknown text reads like an unset variable:
    /// null, which forces nothing.
    /// </summary>
    [Theory]
    [InlineData("reachable", NetworkReachability.Reachable)]
    [InlineData(" Not-Reachable ", NetworkReachability.NotReachable)]
    [InlineData("unreachable", NetworkReachability.NotReachable)]
    [InlineData("maybe", null)]
    [InlineData(null, null)]
    public void The_reachability_setting_reads_either_state_or_nothing(string? setting, NetworkReachability? forced)
    {
        Assert.Equal(forced, DesktopApplicationServices.ParseReachability(setting));
    }

    [Fact]
    public void The_reachability_is_forced_by_the_programs_own_variable_only()
    {
        // The variable prefix holds a new Guid, so tests running at the same time in this process
        // cannot disturb the variable.
        var identity = TestIdentity.WithOwnVariables();
        var own = identity.Variable(DesktopApplicationServices.ReachabilitySetting);
        using var host = new HeadlessHost(new WorldOptions { Identity = identity, DataFolder = _folder.Path });
        try
        {
            Environment.SetEnvironmentVariable(DesktopApplicationServices.ReachabilitySetting, "not-reachable");
            // New services are built after each change, so the result does not depend on whether
            // the variable is read at construction or later.
            Assert.Null(new DesktopApplicationServices(host.World).ForcedReachability);
            Environment.SetEnvironmentVariable(own, "not-reachable");
            Assert.Equal(NetworkReachability.NotReachable, new DesktopApplicationServices(host.World).ForcedReachability);
        }
        finally
        {
            // Environment variables belong to the whole process, so they are removed even when an
            // assertion fails; setting null deletes them.
            Environment.SetEnvironmentVariable(DesktopApplicationServices.ReachabilitySetting, null);
            Environment.SetEnvironmentVariable(own, null);
        }
    }

    [Fact]
    public void A_forced_reachability_wins_over_the_interfaces()
    {
        // Both states are forced in turn, so whatever the machine's real network state is, one of
        // the two differs from it.
        _services.ForcedReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.Reachability);
        _services.ForcedReachability = NetworkReachability.Reachable;
        Assert.Equal(NetworkReachability.Reachable, Application.Reachability);
    }

    [Fact]
    public void A_deep_link_from_another_thread_reaches_every_handler_on_the_main_thread_in_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string Url, bool OnMainThread)>();
        // The throwing handler is added first, so the second one is reached only if each handler's
        // exception is caught separately.
        Application.DeepLinkActivated += _ => throw new InvalidOperationException("a broken handler");
        Application.DeepLinkActivated += url => seen.Add((url, Environment.CurrentManagedThreadId == mainThread));

        var sender = new Thread(() => _services.DeliverDeepLink("http://127.0.0.1:5000/callback?code=abc&state=s"));
        sender.Start();
        // After Join the delivery is complete, so the empty list shows that the link is waiting
        // for a frame, not that the thread was slow.
        sender.Join();
        Assert.Empty(seen);
        _host.Step();

        Assert.Equal([("http://127.0.0.1:5000/callback?code=abc&state=s", true)], seen);
        Assert.True(_log.Has(LogLevel.Error, "a broken handler"));
    }

    /// <summary>
    /// Options and plain paths are skipped and the first match wins. A scheme must start with a
    /// letter, which rules out "-x:" and "1a:", and one letter is too short, so
    /// "C:/levels/level.json" stays a path. "notes:2.txt" and the mailto address have no slash
    /// after the colon, while a single slash is enough, as in "io.ropedelivery.game:/wallet-login".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--windowed", "/home/player/level.json" }, "")]
    [InlineData(new[] { "--windowed", "http://127.0.0.1:5000/callback?code=1" }, "http://127.0.0.1:5000/callback?code=1")]
    [InlineData(new[] { "rope-delivery://login?code=2", "https://second" }, "rope-delivery://login?code=2")]
    [InlineData(new[] { "--frames", "60", "io.ropedelivery.game:/wallet-login?code=3&state=s" }, "io.ropedelivery.game:/wallet-login?code=3&state=s")]
    [InlineData(new[] { "C:/levels/level.json", "C:\\levels\\level.json", "notes:2.txt", "mailto:someone@example.com" }, "")]
    [InlineData(new[] { "-x:/not-a-scheme", "1a:/digit-first", "file:///home/player/level.json" }, "file:///home/player/level.json")]
    public void The_launch_address_is_the_first_address_on_the_command_line(string[] arguments, string expected)
    {
        Assert.Equal(expected, LaunchArguments.FindUrl(arguments));
    }

    [Fact]
    public void Names_launch_address_clipboard_and_quit()
    {
        Assert.Equal(("Kite & Co", "org.example.kite"), (Application.ProductName, Application.PackageIdentifier));
        // Set through Application and read from the instance, which shows that the static class
        // keeps no copy of its own.
        Application.ProductName = "Other";
        Assert.Equal("Other", _services.ProductName);
        Assert.Equal("kite-run://login?code=1", Application.LaunchUrl);

        Application.Clipboard = "invite text";
        Assert.Equal("invite text", Application.Clipboard);

        Assert.False(_host.World.QuitRequested);
        // Quitting only raises a request on the world; the test and its host go on running.
        Application.Quit();
        Assert.True(_host.World.QuitRequested);
    }

    [Fact]
    public void A_new_world_gets_fresh_services()
    {
        Application.ProductName = "Changed";
        // No identity is given, so the name must fall back to the unnamed one, neither "Changed"
        // nor the first world's "Kite & Co".
        using var next = new HeadlessHost(new WorldOptions { DataFolder = _folder.Path });

        Assert.NotSame(_services, Application.Services);
        Assert.Equal(ApplicationIdentity.Unnamed.ProductName, Application.ProductName);
    }
}
