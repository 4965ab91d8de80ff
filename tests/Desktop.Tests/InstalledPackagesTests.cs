/*
 * Installs the built packages into a temporary root and runs the programs from there, checking
 * files, ownership, output and exit codes from outside. BuiltPackages is a class fixture, so the
 * tests share one set of packages, while each installing test makes its own PackageRoot. The order
 * within a test matters: install, run, stop, take a snapshot of the data, remove, then compare,
 * because a program still writing would change the snapshot. The archive test installs nothing and
 * reads the zip and the unpacked tarball directly.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Engine.Raylib;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The packages scripts/package builds, installed into a fresh root: the game plays from it against the backend it was
/// packaged for, the servers start from their units' lines as their own users, stop in order, and removing any of
/// them keeps the data.
/// </summary>
public sealed class InstalledPackagesTests(BuiltPackages packages, ITestOutputHelper log) : IClassFixture<BuiltPackages>
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public void The_installed_game_opens_its_window_plays_against_its_packaged_backend_and_leaves_the_players_files_when_removed()
    {
        using var display = new VirtualDisplay();
        Require(display);
        using var root = new PackageRoot();
        var game = root.Install(packages.Deb("rope-delivery"));
        var backend = root.Install(packages.Deb("rope-delivery-backend"));

        // On the PATH, a launcher to the program in /opt; the desktop entry opens the game's links; the icon in every size.
        var launcher = new FileInfo(root.Inside("/usr/bin/rope-delivery")).LinkTarget;
        // LinkTarget is the text stored in the link, so this is the path as an installed machine
        // sees it, without the temporary root in front.
        Assert.Equal("/opt/rope-delivery/RopeDelivery", launcher);
        var entry = File.ReadAllLines(root.Inside("/usr/share/applications/rope-delivery.desktop"));
        Assert.Contains("Exec=rope-delivery %u", entry);
        Assert.Contains("MimeType=x-scheme-handler/io.ropedelivery.game;", entry);
        Assert.Contains("Icon=rope-delivery", entry);
        foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
            Assert.Equal((size, size), PngSize(root.Inside($"/usr/share/icons/hicolor/{size}x{size}/apps/rope-delivery.png")));

        // The player's folder is made apart from the package root, so what it holds after removal
        // shows what the packages' removal leaves alone.
        var player = Directory.CreateTempSubdirectory("rope-installed-player").FullName;
        // The server listens at the address the packages were built with. The game is given no
        // address on its command line, so reaching this server shows that it used the packaged
        // setting.
        using (var server = Service.Start(root, "rope-delivery-backend", new() { ["urls"] = packages.BackendUrl.TrimEnd('/') }))
        {
            var screenshot = Path.Combine(player, "installed.png");
            using (var run = StartInstalledGame(root, display.Name!, player, "--frames", "60", "--screenshot", screenshot))
                Assert.True(run.WaitForExit(RunLimit) == 0, run.Output);
            // The studio splash, its logo's box still showing (the bottom may hold the banner advert already).
            var picture = Picture.Load(screenshot);
            Assert.True(picture.Share(new Vector2(40, 60), new Vector2(30, 30), GameStartTests.IsSplashBackground) > 0.9, "the splash is not on screen");
            // Stricter than a share below a half: not one sampled pixel in the logo's box may have
            // the background colour.
            Assert.True(picture.Share(new Vector2(230, 440), new Vector2(20, 20), GameStartTests.IsSplashBackground) == 0, "the logo is missing from the splash");

            // Played on to its start screen, the game logs in at the backend the package named, and starts none of its own.
            using (var run = StartInstalledGame(root, display.Name!, player, "--report-startup", "--frames", "1000000"))
            {
                Assert.True(run.WaitForText(StartupReport.Prefix + StartupReport.Interactive, RunLimit), run.Output);
                var database = root.Inside("/var/lib/rope-delivery-backend/backend.db");
                // The account is looked for in the server's own database, and polled for, since
                // being interactive does not by itself mean that the login has been stored.
                Assert.True(WaitFor(() => Players(database) > 0, RunLimit), "the game made no account at its backend:\n" + run.Output);
                // Signal 15 is SIGTERM. The game has a million frames to go, so it is told to end,
                // and must still exit with 0.
                run.Signal(15);
                Assert.Equal(0, run.WaitForExit(RunLimit));
            }
            // The player's data folder would hold this file if the game had run a backend of its
            // own.
            Assert.False(File.Exists(Path.Combine(player, "data", "rope-delivery", "backend.db")), "the game started its own backend");
            server.Stop();
        }

        // A level the installed game plays is of the build the installed backend's verifier checks, and checks as won:
        // a game and a backend packaged together take each other's sats.
        var replays = Path.Combine(player, "replays");
        // The server has been stopped by now, so this level is played with no backend from this
        // test listening at the packaged address.
        using (var run = StartInstalledGame(root, display.Name!, player, "--autopilot", "--levels", "1", "--headless", "--replays", replays))
            Assert.True(run.WaitForExit(RunLimit) == 0, run.Output);
        // Assert.Single also returns the one element, so one level played must leave exactly one
        // replay file.
        var replay = File.ReadAllBytes(Assert.Single(Directory.GetFiles(replays)));
        Assert.True(Replays.ReplayCodec.TryReadHeader(replay, out var header, out var problem), problem);
        // With sh -c, the first argument after the script becomes $0 and the next $1, here the
        // backend's folder and the replay in Base64. Passing them as arguments keeps them out of
        // the script's quoting. The pipe carries a single request and then closes, which ends the
        // worker's input.
        var answers = PackageRoot.Run("sh", ["-c", "cd \"$0\" && printf 'r1 %s\\n' \"$1\" | verifier/RopeDelivery.Verifier --worker",
            root.Inside("/opt/rope-delivery-backend"), Convert.ToBase64String(replay)], environment: null).Split('\n');
        // The worker's first line names the build it checks, which must equal the one in the
        // replay's header. The answer to the request follows on the second line, starting with the
        // request's own tag, r1.
        Assert.Equal("ready " + header.Build, answers[0]);
        Assert.StartsWith("r1 verified ", answers[1]);

        var playerFiles = Snapshot(Path.Combine(player, "data", "rope-delivery"));
        root.Remove(game);
        root.Remove(backend);

        Assert.False(Directory.Exists(root.Inside("/opt/rope-delivery")), "the program is still installed");
        Assert.False(File.Exists(root.Inside("/usr/share/applications/rope-delivery.desktop")), "the desktop entry is still there");
        // Without this, two empty lists would compare as equal and the next check would prove
        // nothing.
        Assert.NotEmpty(playerFiles);
        Assert.Equal(playerFiles, Snapshot(Path.Combine(player, "data", "rope-delivery")));
        Directory.Delete(player, recursive: true);
    }

    [SkippableTheory]
    [InlineData("rope-delivery-backend", "rope-backend", "backend", "backend.db")]
    [InlineData("rope-delivery-wallet", "rope-wallet", "wallet", "wallet.db")]
    public async Task A_server_package_runs_its_unit_as_its_own_user_stops_on_SIGTERM_and_keeps_its_data_when_removed(
        string package, string user, string settings, string database)
    {
        BuiltPackages.RequireTools();
        using var root = new PackageRoot();
        var installed = root.Install(packages.Deb(package));

        var (uid, gid) = root.Account(user) ?? throw new InvalidOperationException($"postinst made no user {user}.");
        var data = root.Inside($"/var/lib/{package}");
        // Mode 750 gives the service's user full access, lets its group read and enter the folder,
        // and shuts out everyone else.
        Assert.Equal((uid, gid, "750"), Owner(data));
        foreach (var file in new[] { $"{settings}.env", $"{settings}-secrets.env" })
        {
            var path = root.Inside("/etc/rope-delivery/" + file);
            // Root owns the settings and the service reads them through its group: 640 lets the
            // group read but not write, and gives others nothing.
            Assert.Equal((0, gid, "640"), Owner(path));
        }

        // A free port picked for this run, so the server does not depend on a fixed one being
        // unused.
        var address = $"http://127.0.0.1:{BuiltPackages.FreePort()}";
        using (var server = Service.Start(root, package, new() { ["urls"] = address }))
        {
            Assert.Equal(uid, server.ProcessUser());
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // Asked once with no retry, so the server has to be accepting connections by the time
            // Service.Start returns.
            var health = await http.GetAsync(new Uri(address + "/health"));
            Assert.Equal((System.Net.HttpStatusCode.OK, "{\"status\":\"ok\"}"), (health.StatusCode, await health.Content.ReadAsStringAsync()));
            server.Stop();
        }
        Assert.True(File.Exists(Path.Combine(data, database)), $"the server kept no {database} in {data}");

        // Taken after the server has stopped, so a difference later can only come from the
        // removal.
        var kept = Snapshot(data);
        root.Remove(installed);

        Assert.False(Directory.Exists(root.Inside($"/opt/{package}")), "the program is still installed");
        Assert.False(File.Exists(root.Inside($"/lib/systemd/system/{package}.service")), "the unit is still installed");
        Assert.Equal(kept, Snapshot(data));
        Assert.True(File.Exists(root.Inside($"/etc/rope-delivery/{settings}.env")), "removal took the operator's settings");
    }

    [SkippableFact]
    public void The_tarball_and_the_windows_zip_carry_the_program_its_verifier_and_the_packaged_backend()
    {
        BuiltPackages.RequireTools();
        // The exact text expected in both archives, down to the two-space indent and the final
        // newline.
        var settings = $"{{\n  \"backendUrl\": \"{packages.BackendUrl}\"\n}}\n";

        using (var zip = ZipFile.OpenRead(packages.File($"rope-delivery-{BuiltPackages.Version}-win-x64.zip")))
        {
            // Entry names are brought to forward slashes, so the check does not depend on which
            // separator the zip was written with.
            var names = zip.Entries.Select(e => e.FullName.Replace('\\', '/')).ToHashSet();
            foreach (var name in new[] { "RopeDelivery.exe", "raylib.dll", "verifier/RopeDelivery.Verifier.exe", "verifier/hostpolicy.dll" })
                Assert.Contains(name, names);
            using var reader = new StreamReader(zip.GetEntry(Game.Desktop.InstalledSettings.FileName)!.Open());
            Assert.Equal(settings, reader.ReadToEnd());
        }

        var unpacked = Directory.CreateTempSubdirectory("rope-tarball").FullName;
        try
        {
            PackageRoot.Run("tar", "-xzf", packages.File($"rope-delivery-{BuiltPackages.Version}-linux-x64.tar.gz"), "-C", unpacked);
            var program = Path.Combine(unpacked, "rope-delivery");
            Assert.Equal(settings, File.ReadAllText(Path.Combine(program, Game.Desktop.InstalledSettings.FileName)));
            // The verifier runs on its own runtime, which it shares with the game.
            var ready = PackageRoot.Run("sh", "-c", "cd \"$0\" && verifier/RopeDelivery.Verifier --worker </dev/null", program);
            Assert.StartsWith("ready ", ready);
        }
        finally
        {
            // In a finally block, so the unpacked program is deleted even when an assertion fails.
            Directory.Delete(unpacked, recursive: true);
        }
        log.WriteLine(packages.BuildReport);
        foreach (var file in Directory.GetFiles(packages.Folder).Order())
            log.WriteLine($"{Path.GetFileName(file)}: {new FileInfo(file).Length / 1e6:F1} MB");
    }

    private void Require(VirtualDisplay display)
    {
        DesktopNeeds.Require(display.Name is not null, "No X display and no Xvfb to make one.");
        BuiltPackages.RequireTools();
    }

    /// <summary>The installed launcher's program, run as a player with their XDG folders under <paramref name="player"/>.</summary>
    private static ProgramRunner.RunningProgram StartInstalledGame(PackageRoot root, string display, string player, params string[] arguments)
    {
        // The link holds an absolute path such as /opt/rope-delivery/RopeDelivery, which would
        // lead out of the temporary root. Inside is therefore applied twice: to find the link,
        // then to place its target.
        var start = new ProcessStartInfo(root.Inside(new FileInfo(root.Inside("/usr/bin/rope-delivery")).LinkTarget!))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = player,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // The home and XDG folders all point below the player's folder, so the game does not touch
        // the files of whoever runs the tests, and a later start with the same player finds the
        // earlier one's data.
        start.Environment["HOME"] = player;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(player, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(player, "config");
        return new ProgramRunner.RunningProgram(Process.Start(start)!);
    }

    private static long Players(string database)
    {
        // A database not yet made counts as no players, which lets the caller's polling go on.
        if (!File.Exists(database)) return 0;
        // Read-only, so looking cannot create or change the server's file. Without pooling,
        // disposing the connection really closes the file.
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players";
        // SQLite returns a count as a boxed 64-bit integer, and unboxing it as int would throw.
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>Checks <paramref name="condition"/> every tenth of a second until it holds or <paramref name="limit"/> passes.</summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        // The condition is tested before the deadline, so it is tried at least once, and once more
        // after the last sleep.
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    /// <summary>Every file under <paramref name="folder"/> with its length, sorted.</summary>
    private static List<string> Snapshot(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order().Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length}")];

    /// <summary>The owner's and the group's numbers and the permissions in octal.</summary>
    private static (int User, int Group, string Mode) Owner(string path)
    {
        // A line such as "998 997 750" splits into user, group and mode. The mode stays text, so
        // callers compare it as octal digits.
        var fields = PackageRoot.Run("stat", "-c", "%u %g %a", path).Trim().Split(' ');
        return (int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture), fields[2]);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width is at byte 16 and the height at byte 20. Both are big-endian: 00 00
        // 00 30 in hexadecimal is 48. A file shorter than 24 bytes makes ReadExactly throw.
        var header = new byte[24];
        using (var file = File.OpenRead(path)) file.ReadExactly(header);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }
}
