using System.Numerics;

namespace Engine.Tests.Rope;

public sealed class RopeReuseTests : IDisposable
{
    private const int PullFrames = 90;

    // One physics step a frame, so that every rope's pull meets the steps at the same points.
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public RopeReuseTests()
    {
        SceneManager.Define("Sling", () => { });
        _host.LoadScene("Sling");
        // Kinematic, so that every rope meets the box where the first one did.
        RopeFixture.CreateBox(new Vector3(0, 0.1f, 0), kinematic: true);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_rope_made_again_after_the_last_is_gone_plays_the_same_pull_to_the_last_bit_and_allocates_nothing()
    {
        var first = Pull(out _);
        // The second rope is the first to take parts back, and the pools' own lists grow there once.
        Assert.Equal(first, Pull(out _));
        for (var round = 3; round <= 4; round++)
        {
            var again = Pull(out var allocated);
            Assert.Equal(0, allocated);
            Assert.Equal(first, again);
        }
    }

    // A rope as a throw places one: built inactive with a trigger on its first pin and a line showing it, switched on,
    // pulled at its free pin into the box and taken away. Gives the particles at the end of the pull and what
    // everything after the building allocated.
    private Vector3[] Pull(out long allocated)
    {
        var holder = new GameObject("rope");
        holder.SetActive(false);
        var start = new GameObject("first pin");
        start.Transform.SetParent(holder.Transform);
        start.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        var pin = start.AddComponent<CapsuleCollider>();
        pin.IsTrigger = true;
        pin.Radius = 0.35f;
        pin.Height = 0.7f;
        var end = new GameObject("drag pin");
        end.Transform.SetParent(holder.Transform);
        end.Transform.Position = new Vector3(-1.4f, 0f, 0f);
        holder.AddComponent<LineRenderer>();
        var rope = holder.AddComponent<Engine.Rope>();
        rope.Settings = rope.Settings with { ParticleCount = 28 };
        rope.StartPin = start.Transform;
        rope.EndPin = end.Transform;

        var particles = new Vector3[rope.Settings.ParticleCount];
        var before = GC.GetAllocatedBytesForCurrentThread();
        holder.SetActive(true);
        // The pull, then a few frames held, so that the last physics step saw the pin where it stopped.
        for (var frame = 1; frame <= PullFrames + 10; frame++)
        {
            var pulled = Math.Min(frame, PullFrames) / (float)PullFrames;
            end.Transform.Position = new Vector3(-1.4f + 2.9f * pulled, -0.3f * pulled, 0f);
            _host.Step();
        }
        rope.Positions.CopyTo(particles);
        var target = end.Transform.Position;
        EngineObject.Destroy(holder);
        _host.Step();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(holder.IsDestroyed);
        Assert.Equal(target, particles[^1]);
        return particles;
    }
}
