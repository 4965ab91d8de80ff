using RopeDelivery;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

public sealed class ThrowExplorerTests(ITestOutputHelper output)
{
    // Enough to meet every kind of throw several times on each level; the README's command runs more.
    private const int Sequences = 40;

    public static TheoryData<int> ShippedLevels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Random_throw_sequences_never_leave_a_shipped_level_at_a_dead_end(int level)
    {
        var report = ThrowExplorer.Explore(level, Sequences, AutopilotWorld.Seed);
        output.WriteLine(report.ToString());
        foreach (var deadEnd in report.DeadEnds) output.WriteLine(deadEnd.ToString());
        Assert.Equal(Sequences, report.Sequences);
        Assert.Empty(report.DeadEnds);
    }

    // Sequences that larger runs once found stuck, played again by their numbers.
    [Theory]
    [InlineData(1, 931)] // a fetch order left over from the floor sent the ground character off without the box
    public void A_former_dead_end_now_has_a_way_on(int level, int sequence)
    {
        var report = ThrowExplorer.Explore(level, 1, AutopilotWorld.Seed, first: sequence);
        output.WriteLine(report.ToString());
        Assert.Empty(report.DeadEnds);
    }
}
