/*
 * Lets the autopilot play each listed level once from its start and requires a win within its own
 * throw limit.
 */
using RopeDelivery;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class AutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int> ShippedLevels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_autopilot_wins_every_shipped_level_within_a_few_throws(int level)
    {
        var result = Autopilot.Run(1, startLevel: level);
        output.WriteLine($"level {level}: {result}");
        // The expected value borrows the actual throw count, so this line checks the other two
        // numbers; the next line limits the throws.
        Assert.Equal(new AutopilotResult(1, 0, result.Throws), result);
        Assert.InRange(result.Throws, 1, Autopilot.MaxThrowsPerLevel);
    }
}
