using System.Numerics;

namespace Desktop.Tests;

/// <summary>The real game on a damaged rewards database or a data folder it cannot write: it starts, and the player is told.</summary>
public sealed class DamagedDataTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private const string Garbage = "these are not the pages of a database";

    private readonly VirtualDisplay _display = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("rope-damage-test").FullName;

    public void Dispose()
    {
        _display.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableTheory]
    [InlineData("database")]
    [InlineData("folder")]
    public void The_game_starts_and_shows_a_notice_of_what_was_done(string damage)
    {
        Skip.If(_display.Name is null, "No X display and no Xvfb to make one.");
        Skip.IfNot(File.Exists(ProgramRunner.ProgramPath), $"The program is not built at {ProgramRunner.ProgramPath}.");
        var data = Path.Combine(_folder, "rope-delivery");
        if (damage == "database")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "backend.db"), Garbage);
        }
        else
        {
            // A file where the data folder should be: nothing can be created in it, even by root.
            File.WriteAllText(data, "in the way");
        }

        var screenshot = Path.Combine(_folder, "notice.png");
        using var program = ProgramRunner.StartGame(_display.Name!, _folder, "--frames", "700", "--screenshot", screenshot);
        Assert.True(program.WaitForExit(RunLimit) == 0, program.Output);

        if (damage == "database")
        {
            var kept = Assert.Single(Directory.GetFiles(data, "backend.db.damaged-*"));
            Assert.Equal(Garbage, File.ReadAllText(kept));
            Assert.Single(program.Output.Split('\n'), line => line.Contains("is damaged; it was moved to", StringComparison.Ordinal));
            Assert.StartsWith("SQLite format 3", File.ReadAllText(Path.Combine(data, "backend.db")));
        }
        else
        {
            Assert.Single(program.Output.Split('\n'), line => line.Contains("Preferences could not be saved", StringComparison.Ordinal));
        }
        // The notice card, the rewards layer's navy on the dimmed game, fills the middle of the window.
        var picture = Picture.Load(screenshot);
        Assert.True(picture.Share(new Vector2(270, 560), new Vector2(300, 60), IsNoticeCard) > 0.8, "no notice is on screen");
    }

    // The card colour (30, 40, 71).
    private static bool IsNoticeCard(Raylib_cs.Color c) => Math.Abs(c.R - 30) < 8 && Math.Abs(c.G - 40) < 8 && Math.Abs(c.B - 71) < 8;
}
