using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class LevelLoopAllocationTests
{
    [Fact]
    public void Levels_played_in_laps_allocate_nothing_outside_the_frames_that_build_objects_once_the_first_lap_is_done()
    {
        // The catalogue's ten levels, played twice through with the swaps between its levels and back to the first;
        // the first lap warms up, the second is measured.
        const int lap = 10;
        var run = Autopilot.PlanRun(0, 2 * lap, AutopilotWorld.DefaultScreen, lap);
        AutopilotResult? result = null;
        using var host = new HeadlessHost();
        var playback = AutopilotPlayback.Start(host.World, 0, run, played => result = played, lap);
        Assert.True(host.RunUntil(() => playback.LevelsPlayed >= lap && ThrowDriver.Ready(), 180f), "the first lap did not end");

        // What the scripted player allocates on its own is no player's frame.
        var frames = new FrameAllocations(host, () => playback.AllocatedBytes);
        for (var frame = 0; result is null && frame < 60 * 180; frame++) frames.Step();

        Assert.Equal(2 * lap, result?.Won);
        // Every level brought in again, and a rope for every throw.
        Assert.InRange(frames.BuildingFrames, lap, lap + 2 * run.Skip(lap).Sum(level => level.Count));
        Assert.True(frames.SteadyFrames > 1000, $"only {frames.SteadyFrames} steady frames were measured");
        Assert.Equal(0, frames.SteadyBytes);
    }
}
