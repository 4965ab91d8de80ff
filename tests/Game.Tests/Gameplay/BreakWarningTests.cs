using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class BreakWarningTests
{
    private static BreakWarning Warning => EngineObject.FindFirstObjectByType<BreakWarning>()!;

    // Every shipped level, and whether its file gives it lose zones (from the third on they all do).
    public static TheoryData<int, bool> Levels
    {
        get
        {
            var data = new TheoryData<int, bool>();
            var levels = LevelTemplates.ReadAll().ToList();
            for (var i = 0; i < levels.Count; i++) data.Add(i, levels[i].LoseZones.Length > 0);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_where_a_drop_breaks_the_box_says_so_at_its_start_and_no_other_does(int level, bool breaks)
    {
        Assert.Equal(level >= 2, breaks);
        using var run = new GameplayRun(level);
        run.Host.RunFrames(2);

        Assert.Equal(breaks, Warning.Showing);
        Assert.Equal(breaks ? 1f : 0f, Warning.Text!.Alpha);
        Assert.Equal(BreakWarning.Content, Warning.Text.Content);
    }

    [Fact]
    public void The_warning_stays_until_the_level_s_first_press_and_goes_then()
    {
        using var run = new GameplayRun(2);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        // A player who has not pressed yet, however long after the start, still sees it.
        run.Seconds(10f);
        Assert.True(Warning.Showing);

        run.Host.Input.PressPointer(GameplayRun.Screen(run.Box.Transform.Position + new Vector3(-1f, 0.2f, 0f)));
        run.Host.RunFrames(2);
        Assert.False(Warning.Showing);
        Assert.Equal(0f, Warning.Text!.Alpha);
        Assert.Equal(0f, Warning.Line!.Alpha);
    }
}
