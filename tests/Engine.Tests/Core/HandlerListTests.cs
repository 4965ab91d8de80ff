/*
 * Exercises HandlerList for allocation and for what an exception does to a raise. Both tests count
 * calls through the _calls field, which starts at zero in each because xUnit builds a new instance
 * per test.
 */
namespace Engine.Tests.Core;

public sealed class HandlerListTests
{
    private int _calls;

    private void Count() => _calls++;

    [Fact]
    public void Subscribing_leaving_raising_and_finding_by_tag_allocate_nothing_once_warm()
    {
        var handlers = new HandlerList<Action>();
        // Converted to a delegate once, outside the measured loop, because converting an instance
        // method allocates each time.
        Action counted = Count;
        Action other = () => _calls += 10;
        using var host = new HeadlessHost();
        new GameObject("scenery");
        var tagged = new GameObject("level") { Tag = "Level" };
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                handlers.Add(other);
                handlers.Add(counted);
                handlers.Raise(static handler => handler());
                handlers.Remove(counted);
                handlers.Remove(other);
                Assert.Same(tagged, GameObject.FindWithTag("Level"));
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first round grows the list and fills the pool's array for the raise.
            if (round == 1) Assert.Equal(0, allocated);
        }
        // Each pass raises both handlers, 1 + 10 = 11 calls counted, for 100 passes in each of two
        // rounds.
        Assert.Equal(2 * 100 * 11, _calls);
        Assert.Equal(0, handlers.Count);
    }

    [Fact]
    public void A_handler_that_throws_stops_the_raise_and_leaves_every_handler_for_the_next()
    {
        var handlers = new HandlerList<Action>();
        var fail = true;
        handlers.Add(Count);
        handlers.Add(() =>
        {
            if (fail) throw new InvalidOperationException("broken handler");
        });
        handlers.Add(Count);

        Assert.Throws<InvalidOperationException>(() => handlers.Raise(static handler => handler()));
        // The first Count ran, the second handler threw, and the third was not reached.
        Assert.Equal(1, _calls);

        fail = false;
        handlers.Raise(static handler => handler());
        // The full raise adds two to the one already counted, so no handler was lost to the
        // exception.
        Assert.Equal(3, _calls);
    }
}
