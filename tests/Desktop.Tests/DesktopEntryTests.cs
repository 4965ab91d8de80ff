/*
 * Runs scripts/desktop-entry.sh with bash and checks the desktop entry it writes and the xdg-mime
 * calls it makes. Each run points XDG_DATA_HOME and PATH into a temporary folder, so the entry and
 * the log of calls both land there. The test runs the script three times against the same folder,
 * and each step depends on what the run before it left behind.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The desktop entry that makes links of the game's scheme open ./play, written and registered once.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-desktop-entry").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Entry => Path.Combine(_folder, "data", "applications", "rope-delivery.desktop");

    private string Registrations => Path.Combine(_folder, "xdg-mime.log");

    /// <summary>Runs the script with a stand-in xdg-mime first on the path that notes each call.</summary>
    private void Run(string play)
    {
        var tools = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(tools);
        var fake = Path.Combine(tools, "xdg-mime");
        // "$*" joins the arguments with spaces, so each call adds one line to the log, and
        // counting lines counts registrations.
        File.WriteAllText(fake, $"#!/bin/sh\necho \"$*\" >> '{Registrations}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(ProgramRunner.RepositoryRoot, "scripts", "desktop-entry.sh"));
        start.ArgumentList.Add(play);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data");
        start.Environment["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH");
        using var process = Process.Start(start)!;
        // Both streams are read while the script runs; a full pipe would otherwise block it until
        // the time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(RunLimit), "the script did not finish");
        // The script must also be silent: any output on either stream fails the run, even with
        // exit code 0.
        Assert.Equal((0, "", ""), (process.ExitCode, output.Result, errors.Result));
    }

    [Fact]
    public void The_entry_opens_links_of_the_game_with_play_and_is_written_and_registered_only_when_it_changes()
    {
        Run("/opt/rope delivery/play");
        var written = File.GetLastWriteTimeUtc(Entry);
        var lines = File.ReadAllLines(Entry);

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/opt/rope delivery/play\" %u", lines);
        Assert.Contains("MimeType=x-scheme-handler/io.ropedelivery.game;", lines);
        Assert.Equal(["default rope-delivery.desktop x-scheme-handler/io.ropedelivery.game"], File.ReadAllLines(Registrations));

        // Moving the time back an hour makes a rewrite visible however quickly the second run
        // follows the first.
        File.SetLastWriteTimeUtc(Entry, written.AddHours(-1));
        Run("/opt/rope delivery/play");
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Entry));
        Assert.Single(File.ReadAllLines(Registrations));

        // A new path changes the Exec line, so the entry is written again and a second
        // registration joins the log.
        Run("/home/player/rope/play");
        Assert.Contains("Exec=\"/home/player/rope/play\" %u", File.ReadAllLines(Entry));
        Assert.Equal(2, File.ReadAllLines(Registrations).Length);
    }
}
