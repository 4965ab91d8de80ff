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
    public void The_warning_goes_after_a_few_seconds_or_at_the_first_press_whichever_comes_first()
    {
        const int breakingLevel = 2;
        using (var run = new GameplayRun(breakingLevel))
        {
            run.Host.RunFrames(2);
            Assert.True(Warning.Showing);
            Assert.True(run.Until(() => !Warning.Showing, BreakWarning.ShowSeconds + 0.1f));
            Assert.InRange(Time.GameTime, BreakWarning.ShowSeconds - 0.1f, BreakWarning.ShowSeconds + 0.1f);
        }

        using var pressed = new GameplayRun(breakingLevel);
        var driver = new ThrowDriver(pressed.Host);
        // The box is in the hands before the warning's time is up: the first press puts it away.
        Assert.True(driver.WaitUntilReady(BreakWarning.ShowSeconds));
        Assert.True(Warning.Showing);
        var input = pressed.Host.Input;
        input.PressPointer(GameplayRun.Screen(pressed.Box.Transform.Position + new Vector3(-1f, 0.2f, 0f)));
        pressed.Host.RunFrames(2);
        Assert.False(Warning.Showing);
        Assert.Equal(0f, Warning.Text!.Alpha);
    }
}
