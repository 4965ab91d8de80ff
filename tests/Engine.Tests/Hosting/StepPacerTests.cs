namespace Engine.Tests.Hosting;

public sealed class StepPacerTests
{
    private const float Step = 1f / 60f;

    public static TheoryData<string, float[], int[]> Frames => new()
    {
        // The first frame always takes one step, so the world starts at once.
        { "first frame", [0f], [1] },
        { "display at the step rate, with timer jitter", [Step, Step * 1.04f, Step * 0.97f, Step * 1.06f, Step * 0.95f], [1, 1, 1, 1, 1] },
        { "display at half the step rate", [Step, 2 * Step * 1.03f, 2 * Step * 0.98f, 2 * Step], [1, 2, 2, 2] },
        { "a fast display takes a step every few frames", [Step, 0.004f, 0.004f, 0.004f, 0.004f, 0.004f, 0.004f, 0.004f, 0.004f], [1, 0, 0, 0, 0, 1, 0, 0, 0] },
        { "a stall is cut to the most steps a frame may take, the rest forgiven", [Step, 2f, Step], [1, 8, 1] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frame_times_become_whole_steps(string _, float[] frameTimes, int[] expected)
    {
        var pacer = new StepPacer(Step);
        Assert.Equal(expected, frameTimes.Select(pacer.StepsFor).ToArray());
    }

    [Fact]
    public void Steps_keep_up_with_the_time_that_passed()
    {
        var pacer = new StepPacer(Step);
        var random = new Random(7);
        var seconds = 0.0;
        var steps = 0;
        for (var frame = 0; frame < 10_000; frame++)
        {
            var time = (float)(0.002 + random.NextDouble() * 0.04);
            seconds += time;
            steps += pacer.StepsFor(time);
        }
        // Frames near a whole number of steps count as exactly that many, so the total may stray a little from the time
        // that passed, but never falls behind or runs ahead of it.
        Assert.InRange(steps, seconds / Step * 0.98, seconds / Step * 1.02);
    }
}
