/*
 * Plans a run with Autopilot.PlanRun, then plays it back in a separate host world and compares the
 * result with the plan. The callback given to Start fills in result, and RunUntil steps the host
 * until that happens or 120 seconds pass.
 */
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

public sealed class AutopilotPlaybackTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 23f)]
    public void A_planned_run_replays_to_the_same_wins_in_a_world_whose_frames_are_stepped_from_outside(float hostFrameTime)
    {
        var run = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen);
        AutopilotResult? result = null;
        using var host = new HeadlessHost(frameTime: hostFrameTime);
        AutopilotPlayback.Start(host.World, 0, run, played => result = played);

        Assert.True(host.RunUntil(() => result is not null, 120f));
        // The throw count must equal the sum of the planned throws, so the playback neither adds
        // nor drops one.
        Assert.Equal(new AutopilotResult(2, 0, run[0].Count + run[1].Count), result);
        // Holds for the 1/23 host too: the world's clock ends up at 1/60 whatever frame time the
        // host was given.
        Assert.Equal(1f / 60f, host.World.Clock.DeltaTime);
    }

    [Fact]
    public void A_run_in_laps_goes_back_to_the_first_level_of_its_lap_after_each_and_wins_it_again()
    {
        // A cycle of 1 makes a lap one level long, so both planned levels are level 0.
        var run = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen, cycle: 1);
        AutopilotResult? result = null;
        using var host = new HeadlessHost();
        var playback = AutopilotPlayback.Start(host.World, 0, run, played => result = played, cycle: 1);

        Assert.True(host.RunUntil(() => result is not null, 120f));
        Assert.Equal(new AutopilotResult(2, 0, run[0].Count + run[1].Count), result);
        Assert.Equal(2, playback.LevelsPlayed);
        // Without the lap the two wins would have led to the third level.
        Assert.Equal(0, Singleton<StorageManager>.Instance!.CurrentLevel);
    }
}
