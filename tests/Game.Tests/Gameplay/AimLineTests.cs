/*
 * Plays throws in a stepped game world and checks when the aim line is enabled and how well it
 * agrees with the box's flight. The visibility tests go through a throw frame by frame, stepping
 * the host once for each frame and reading the line only after that step. The accuracy tests leave
 * the playing to AimMeasurement and put bounds on the angle and miss it returns. A separate check
 * asks the aim guide's rule directly, with no world at all.
 */
using System.Numerics;
using RopeDelivery;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class AimLineTests(ITestOutputHelper output)
{
    [Fact]
    public void The_aim_line_shows_while_the_pin_is_held_until_the_first_launch()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(run.Game.CanShowLine);
        Assert.True(driver.WaitUntilReady());
        int held = 0, shown = 0, shownAfterRelease = 0;
        // Throwing yields once a frame and the body must step the host, or the input given for
        // that frame would never be played.
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f))))
        {
            run.Host.Step();
            var line = run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true };
            // CanGrab splits the throw in two: while it holds, the pin is held and the line should
            // show; once it is false the box has gone.
            if (!run.Game.CanGrab)
            {
                if (line) shownAfterRelease++;
                continue;
            }
            held++;
            if (line) shown++;
        }
        // Without this a throw that was never held would pass: with held at 0, shown at 0 lies
        // within the range -2 to 0.
        Assert.True(held > 10);
        // The line comes on once the placed rope has started, a frame after the press.
        Assert.InRange(shown, held - 2, held);
        Assert.Equal(0, shownAfterRelease);
        Assert.False(run.Game.CanShowLine);
    }

    // The aim guide's choice, the level (0 for the first) and whether the line shows on a throw there after the run's
    // first launch; before it, every choice shows it.
    // The levels are ones the autopilot climbs in more than one throw, so its first throw leaves the box to throw again.
    public static TheoryData<AimGuideMode, int, bool> Guides => new()
    {
        { AimGuideMode.FirstLevels, 1, true },
        { AimGuideMode.FirstLevels, AimGuide.FirstLevelCount - 1, true },
        { AimGuideMode.FirstLevels, AimGuide.FirstLevelCount, false },
        { AimGuideMode.Always, AimGuide.FirstLevelCount + 1, true },
        { AimGuideMode.Off, 1, false },
    };

    [Theory]
    [MemberData(nameof(Guides))]
    public void The_aim_guide_shows_the_line_on_the_first_throw_and_after_it_as_chosen(AimGuideMode mode, int level, bool later)
    {
        // Both of the first two plans are played below, so a level won in one throw cannot be used
        // here.
        var plans = Autopilot.PlanLevel(level);
        Assert.True(plans.Count >= 2, $"level {level + 1} is won in one throw");
        using var run = new GameplayRun(level);
        // Set after the run is made, since a new world puts class-wide state back to its start.
        AimGuide.Mode = mode;
        var driver = new ThrowDriver(run.Host);

        Assert.True(driver.WaitUntilReady());
        Assert.True(LineShown(run, driver, plans[0]), "the run's first throw showed no line");
        Assert.True(driver.WaitUntilReady(), "the box did not come back for a second throw");
        Assert.Equal(later, LineShown(run, driver, plans[1]));
    }

    // Whether the line shows while the pin is held on the throw.
    private static bool LineShown(GameplayRun run, ThrowDriver driver, ThrowPlan plan)
    {
        var shown = false;
        // Goes through the whole throw even once the line has been seen, so that the box is
        // launched and the next throw counts as one after the first launch.
        foreach (var _ in driver.Throwing(plan))
        {
            run.Host.Step();
            shown |= run.Game.CanGrab && run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true };
        }
        return shown;
    }

    /// <summary>
    /// The index in each array is the level, counted from 0: under FirstLevels the line stays after
    /// a launch on levels 0 to 2 and is gone on 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(AimGuideMode.FirstLevels, new[] { true, true, true, false, false }, new[] { true, true, true, true, true })]
    [InlineData(AimGuideMode.Always, new[] { true, true, true, true, true }, new[] { true, true, true, true, true })]
    [InlineData(AimGuideMode.Off, new[] { false, false, false, false, false }, new[] { true, true, true, true, true })]
    public void Each_aim_guide_choice_decides_the_line_for_the_levels_from_the_first(AimGuideMode mode, bool[] afterLaunch, bool[] beforeLaunch)
    {
        for (var level = 0; level < afterLaunch.Length; level++)
        {
            Assert.Equal(afterLaunch[level], AimGuide.ShowsLine(mode, level, beforeFirstLaunch: false));
            Assert.Equal(beforeLaunch[level], AimGuide.ShowsLine(mode, level, beforeFirstLaunch: true));
        }
    }

    // Throws let go while the pin still moves: up, down and across, each dragged in three frames.
    public static TheoryData<float, float, float, float> Flicks => new()
    {
        { 1.3f, 0.1f, -0.6f, 0.2f },
        { 0.9f, -0.6f, -0.7f, -0.5f },
        { -1.3f, -0.3f, 0.6f, 0.5f },
        { -1.6f, 0.2f, 1.5f, -0.3f },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void The_aim_line_shows_where_a_throw_let_go_mid_drag_sends_the_box(float placeX, float placeY, float dragX, float dragY)
    {
        using var run = new GameplayRun(0);
        Assert.True(new ThrowDriver(run.Host).WaitUntilReady());

        // Both points are offsets from the held box. In the first flick the pin goes from x 1.3 to
        // -0.6 in three frames, so it is at about 0.67 after one, and it is let go without a
        // pause.
        var error = AimMeasurement.Flick(run, new Vector2(placeX, placeY), new Vector2(dragX, dragY), dragFrames: 3);

        Assert.NotNull(error);
        output.WriteLine($"angle {error.Value.Degrees:0.00}°, miss {error.Value.Miss:0.000}");
        Assert.InRange(error.Value.Degrees, 0f, 3f);
        // Miss is NaN when the box touched something or was caught before the comparison was due;
        // only the angle can be judged then.
        if (!float.IsNaN(error.Value.Miss)) Assert.InRange(error.Value.Miss, 0f, 0.02f);
    }

    // Seeded worlds on the first levels, a few throws each, the kinds taking turns.
    private const int Worlds = 16;
    private const int ThrowsPerWorld = 4;

    [Fact]
    public void The_aim_line_follows_the_box_s_early_flight_on_every_kind_of_throw()
    {
        var errors = new List<AimError>();
        // Levels 0 to 4 take turns. The wanted kind is the seed plus the throw's number, modulo
        // four, so seed 100 asks for kinds 0, 1, 2, 3 and seed 101 starts at 1. A world stops
        // early on a win or a loss, so 64 throws is the most there can be.
        for (var world = 0; world < Worlds; world++) errors.AddRange(AimMeasurement.Measure(world % 5, 100 + world, ThrowsPerWorld));
        // A single NaN would turn the mean miss into NaN, so flights cut short are left out of the
        // miss figures but still count for the angle.
        var clear = errors.Where(e => !float.IsNaN(e.Miss)).ToList();
        output.WriteLine($"{errors.Count} throws: angle mean {errors.Average(e => e.Degrees):0.0}°, max {errors.Max(e => e.Degrees):0.0}°; " +
            $"{clear.Count} clear of the scene for {AimMeasurement.MissAfterSeconds} s: miss mean {clear.Average(e => e.Miss):0.000}, max {clear.Max(e => e.Miss):0.000}");
        Assert.All(AimMeasurement.Kinds, kind => Assert.Contains(errors, e => e.Kind == kind));
        Assert.True(clear.Count > errors.Count / 2, "most early flights stay clear of the scene");
        Assert.InRange(errors.Average(e => e.Degrees), 0f, 5f);
        Assert.InRange(errors.Max(e => e.Degrees), 0f, 30f);
        Assert.InRange(clear.Average(e => e.Miss), 0f, 0.15f);
        Assert.InRange(clear.Max(e => e.Miss), 0f, 0.3f);
    }
}
