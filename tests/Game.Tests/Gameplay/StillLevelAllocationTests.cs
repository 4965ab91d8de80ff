using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

public sealed class StillLevelAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_level_waiting_for_the_first_throw_allocates_nothing_per_frame(int level)
    {
        using var run = new GameplayRun(level);
        // Until the box is in the first hands and the level takes presses; then a little more for what starts there.
        Assert.True(run.Until(ThrowDriver.Ready, 12f));
        run.Seconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Seconds(3f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(Singleton<GameManager>.Instance!.Win);
        Assert.True(ThrowDriver.Ready());
    }
}
