/*
 * Starts the game in an empty data folder, sends it a signal and checks that it exits with code 0,
 * names the signal in its output and leaves readable preferences. The signal goes out only after
 * the running line and the preferences file have both appeared, since the final check needs a
 * counted launch. Each case gets its own instance and folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>Ctrl+C and SIGTERM end the real game the way closing its window does.</summary>
public sealed class QuitTests(ITestOutputHelper output) : IDisposable
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    // A guard against a hang, not a measured goal: the time taken is printed.
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(20);

    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-quit-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableTheory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    public void A_signal_ends_the_game_cleanly_with_its_preferences_saved(int signal, string name)
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        using var program = ProgramRunner.StartGame(_display.Name!, _folder);
        var preferences = Path.Combine(_folder, "rope-delivery", "preferences.json");
        Assert.True(program.WaitForText("running:", StartLimit), program.Output);
        // The game scene counts the launch in the preferences once the splash is over.
        Assert.True(WaitForFile(preferences, StartLimit), "the game never counted its launch");

        var clock = Stopwatch.StartNew();
        program.Signal(signal);
        // This wait also drains the redirected output, so the check for the quitting line below
        // sees the last lines printed.
        var code = program.WaitForExit(QuitLimit);
        output.WriteLine($"{name}: exited with {code} after {clock.ElapsedMilliseconds} ms");

        Assert.Equal(0, code);
        Assert.Contains($"quitting on {name}", program.Output);
        using var saved = JsonDocument.Parse(File.ReadAllText(preferences));
        // The count is exactly 1 because the folder starts empty and the game is launched once in
        // it.
        Assert.Equal(1, saved.RootElement.GetProperty("Ints").GetProperty("GameLaunchCount").GetInt32());
    }

    /// <summary>
    /// Polls every 50 ms and returns false on timeout; the last check still accepts a file that
    /// appeared during the final sleep.
    /// </summary>
    private static bool WaitForFile(string path, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(path) && clock.Elapsed < limit) Thread.Sleep(50);
        return File.Exists(path);
    }
}
