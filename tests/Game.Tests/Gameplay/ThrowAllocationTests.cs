using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class ThrowAllocationTests
{
    // What a throw may still allocate outside the frame that builds its rope: the pin's trigger shape and the
    // lifecycle's bookkeeping for the rope's components. A rope's solver, line points, capsule lists or a launch
    // routine coming back is several times this.
    private const long ThrowBudget = 256;

    [Fact]
    public void A_second_and_later_throw_in_a_level_allocates_next_to_nothing_outside_the_frames_that_build_its_rope()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        // Too weak to leave the first character's catch volume: the box comes back to the same hands every time.
        var plan = new ThrowPlan(new Vector2(0.8f, 0f), new Vector2(0.6f, -0.2f));
        Assert.True(driver.WaitUntilReady());
        Assert.Equal(ThrowOutcome.Held, driver.Throw(plan));

        for (var throws = 2; throws <= 3; throws++)
        {
            Assert.True(driver.WaitUntilReady(), $"throw {throws} could not be made");
            var (steady, buildingFrames) = Measure(run.Host, driver.Throwing(plan));
            Assert.Equal(ThrowOutcome.Held, driver.Outcome);
            Assert.InRange(buildingFrames, 1, 2);
            Assert.InRange(steady, 0, ThrowBudget);
        }
    }

    // Bytes allocated by the world's steady frames of a throw, and how many frames created objects; the driver's
    // own stepping is measured out.
    private static (long Steady, int BuildingFrames) Measure(HeadlessHost host, IEnumerable<int> frames)
    {
        long steady = 0;
        var building = 0;
        using var playing = frames.GetEnumerator();
        while (playing.MoveNext())
        {
            var objects = World.Current.ObjectsCreated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (World.Current.ObjectsCreated != objects) building++;
            else steady += allocated;
        }
        return (steady, building);
    }
}
