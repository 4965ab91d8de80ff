/*
 * Judges the built program from outside, either by the pixels of a screenshot written at a chosen
 * frame or by the startup lines on its output. xUnit makes a new instance of the class for each
 * test, so no test shares its display or temporary folder with another, and Dispose clears both
 * away. A machine without a display or a built program skips the tests instead of failing them.
 */
using System.Numerics;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The game as a player starts it: the studio splash first, then the game behind it.</summary>
public sealed class GameStartTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-game-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void The_game_opens_on_the_splash_and_the_splash_gives_way_to_the_game()
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        // One point on the bare background and one on the logo. The same colour test must pass at
        // the first and fail at the second, so a window filled with nothing but the background
        // colour does not count as a splash.
        var corner = new Vector2(40, 900);
        var logoCard = new Vector2(270, 480);

        var splash = Screenshot("splash.png", 10);
        Assert.True(splash.Share(corner, new Vector2(30, 30), IsSplashBackground) > 0.9, "the splash background is not on screen at the start");
        Assert.False(splash.Share(logoCard, new Vector2(20, 20), IsSplashBackground) > 0.5, "the logo is missing from the splash");

        // A second launch from the beginning, not the first run continued: 700 counts from this
        // program's own start.
        var later = Screenshot("later.png", 700);
        Assert.True(later.Share(corner, new Vector2(30, 30), IsSplashBackground) < 0.1, "the splash is still on screen");
        Assert.True(later.DistinctColours() > 50, "the game screen is blank");
    }

    [SkippableFact]
    public void The_first_frame_is_on_screen_before_the_clips_and_the_servers_start_loading_and_every_level_template_is_found()
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        using var program = ProgramRunner.StartGame(_display.Name!, _folder, "--report-startup", "--frames", "1000000");
        Assert.True(program.WaitForText(StartupReport.Prefix + StartupReport.Interactive, RunLimit), program.Output);

        // "startup: NAME after N ms", in the order the program reached them.
        var milestones = program.Output.Split('\n')
            .Where(line => line.StartsWith(StartupReport.Prefix, StringComparison.Ordinal))
            .Select(line => line[StartupReport.Prefix.Length..line.LastIndexOf(" after ", StringComparison.Ordinal)]);
        // The whole sequence is compared, so a missing, repeated or extra milestone fails just as
        // a wrong order does.
        Assert.Equal([StartupReport.FirstFrame, StartupReport.Loading, StartupReport.Interactive], milestones);
        // The level templates were registered before any settings asset naming them was read.
        Assert.DoesNotContain("is registered (is its data file missing?)", program.Output, StringComparison.Ordinal);
    }

    private Picture Screenshot(string name, int frames)
    {
        var path = Path.Combine(_folder, name);
        using var program = ProgramRunner.StartGame(_display.Name!, _folder, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path);
        // The picture is loaded only after the program has ended, so the file is no longer being
        // written. A non-zero exit fails here with the program's output as the message.
        Assert.True(program.WaitForExit(RunLimit) == 0, program.Output);
        return Picture.Load(path);
    }

    // The splash background (0.13, 0.11, 0.16).
    internal static bool IsSplashBackground(Raylib_cs.Color c) => Math.Abs(c.R - 33) < 8 && Math.Abs(c.G - 28) < 8 && Math.Abs(c.B - 41) < 8;
}
