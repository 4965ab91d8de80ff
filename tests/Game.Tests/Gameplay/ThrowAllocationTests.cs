using System.Numerics;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class ThrowAllocationTests
{
    [Fact]
    public void A_third_and_later_throw_in_a_level_allocates_nothing_outside_the_frames_that_build_its_rope()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        // Too weak to leave the first character's catch volume: the box comes back to the same hands every time.
        var plan = new ThrowPlan(new Vector2(0.8f, 0f), new Vector2(0.6f, -0.2f));
        // The second throw is the first to take its rope away by the later throws' own delayed call, which is made
        // once for the box's type: both are played before the measuring.
        for (var throws = 1; throws <= 2; throws++)
        {
            Assert.True(driver.WaitUntilReady(), $"throw {throws} could not be made");
            Assert.Equal(ThrowOutcome.Held, driver.Throw(plan));
        }

        for (var throws = 3; throws <= 4; throws++)
        {
            Assert.True(driver.WaitUntilReady(), $"throw {throws} could not be made");
            // The driver's own stepping runs between the measured steps.
            var frames = new FrameAllocations(run.Host);
            foreach (var _ in driver.Throwing(plan)) frames.Step();
            Assert.Equal(ThrowOutcome.Held, driver.Outcome);
            Assert.InRange(frames.BuildingFrames, 1, 2);
            Assert.Equal(0, frames.SteadyBytes);
        }
    }
}
