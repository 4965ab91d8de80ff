namespace Engine.Tests.Core;

public sealed class ClockAheadTests
{
    // Frame lengths against physics steps: more frames than steps, as many, fewer, and a frozen clock.
    [Theory]
    [InlineData(1f / 60f, 0.02f, 1f)]
    [InlineData(0.02f, 0.02f, 1f)]
    [InlineData(1f / 30f, 1f / 60f, 1f)]
    [InlineData(0.05f, 0.02f, 1f)]
    [InlineData(1f / 60f, 0.02f, 0f)]
    public void The_clock_ahead_foresees_each_frame_s_time_and_physics_steps_as_the_world_then_runs_them(float frame, float step, float timeScale)
    {
        using var host = new HeadlessHost(frameTime: frame);
        SceneManager.Define("Ahead", () => { });
        host.LoadScene("Ahead");
        var clock = host.World.Clock;
        clock.FixedDeltaTime = step;
        // Some frames first, so the look-ahead starts with part of a step owed.
        host.RunFrames(7);
        clock.TimeScale = timeScale;
        host.Step();

        var ahead = clock.Ahead();
        Assert.Equal(timeScale > 0f, ahead.Moves);
        Assert.Equal(step, ahead.StepSeconds);
        for (var i = 0; i < 40; i++)
        {
            var steps = ahead.NextFrame();
            var before = clock.FixedStepCount;
            host.Step();
            Assert.Equal(clock.FixedStepCount - before, steps);
            Assert.Equal(clock.TimeAsDouble, ahead.Time);
        }
    }
}
