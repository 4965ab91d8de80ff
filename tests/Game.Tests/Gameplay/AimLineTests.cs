using System.Numerics;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class AimLineTests
{
    [Fact]
    public void The_aim_line_shows_while_the_pin_is_held_until_the_first_launch()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(run.Game.CanShowLine);
        Assert.True(driver.WaitUntilReady());
        int held = 0, shown = 0, shownAfterRelease = 0;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f))))
        {
            run.Host.Step();
            var line = run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true };
            if (!run.Game.CanGrab)
            {
                if (line) shownAfterRelease++;
                continue;
            }
            held++;
            if (line) shown++;
        }
        Assert.True(held > 10);
        // The line comes on once the placed rope has started, a frame after the press.
        Assert.InRange(shown, held - 2, held);
        Assert.Equal(0, shownAfterRelease);
        Assert.False(run.Game.CanShowLine);
    }
}
