/*
 * Checks what happens when a world system adds others from inside its own update. Counting runs a
 * callback on its first update, and that callback adds one system ordered before the adder and one
 * ordered after it. The update counts after three frames then show when each of them joined.
 */
namespace Engine.Tests.Core;

public sealed class WorldSystemTests
{
    private sealed class Counting(int order, Action? onFirstUpdate = null) : IWorldSystem
    {
        public int Order => order;

        public int Updates;

        public void Update(float deltaTime, float unscaledDeltaTime)
        {
            if (Updates++ == 0) onFirstUpdate?.Invoke();
        }
    }

    private sealed class Early() : Probe(-5);

    private sealed class Late() : Probe(5);

    private abstract class Probe(int order) : IWorldSystem
    {
        public int Order => order;

        public int Updates;

        public void Update(float deltaTime, float unscaledDeltaTime) => Updates++;
    }

    [Fact]
    public void A_system_added_while_systems_run_joins_at_the_next_hook_and_nothing_runs_twice()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var adder = new Counting(0, () =>
        {
            world.AddSystem(new Early());
            world.AddSystem(new Late());
        });
        world.AddSystem(adder);

        host.RunFrames(3);
        Assert.Equal(3, adder.Updates);
        // Both were added during frame 1 and missed it, so 3 - 1 = 2 updates each, whether the
        // order is below the adder's (-5) or above it (5).
        Assert.Equal(2, world.FindSystem<Early>()!.Updates);
        Assert.Equal(2, world.FindSystem<Late>()!.Updates);
    }
}
