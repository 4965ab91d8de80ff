/*
 * Checks that the simulation repeats exactly and that a warmed-up world steps without managed
 * allocations. The pile test runs the same scene in two separate fixtures and compares the final
 * poses. The allocation tests first run the work once so that buffers can grow, then read the
 * thread's allocation counter before and after the measured steps. ContactCounter proves that
 * contacts were really being reported during that time.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class DeterminismAndAllocationTests
{
    [Fact]
    public void Two_runs_of_a_pile_end_bit_identical()
    {
        var first = RunPile();
        var second = RunPile();

        // The lists are compared element by element with no tolerance, so a difference in one
        // coordinate of one box fails the test.
        Assert.Equal(first, second);
        Assert.Contains(first, pose => pose.Y < 3f);
    }

    [Fact]
    public void Steps_allocate_nothing_once_warm()
    {
        // 50 boxes resting on a floor, 5 triggers around some of them: every step reports contacts.
        using var fixture = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(100f, 1f, 4f));
        for (var i = 0; i < 50; i++)
        {
            var box = PhysicsFixture.Box($"box {i}", new Vector3(i * 1.5f - 37f, 0f, 0f), Vector3.One);
            box.AddComponent<Rigidbody>();
            box.AddComponent<ContactCounter>();
        }
        // The zones stand on boxes 0, 10, 20, 30 and 40. Each reaches 0.8 to either side, while
        // the neighbouring boxes begin 1.0 away, so a zone touches one box.
        for (var i = 0; i < 5; i++) PhysicsFixture.Box($"zone {i}", new Vector3(i * 15f - 37f, 0f, 0f), new Vector3(1.6f, 2f, 2f), trigger: true);
        fixture.Steps(100);
        var counted = ContactCounter.Total;

        var before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each step must give 50 floor stays and 5 zone stays, 11000 over 200 steps. Boxes at rest
        // have to go on reporting, or the count falls short.
        Assert.Equal(200 * (50 + 5), ContactCounter.Total - counted);
        Assert.Equal(0, allocated);
    }

    // A floor switched off and on again keeps its shape, or takes the size it was given while off.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 1f)]
    public void A_static_collider_switched_off_and_on_allocates_nothing_and_stops_a_falling_box_again(float heightWhileOff, float restingY)
    {
        using var fixture = new PhysicsFixture();
        var floor = PhysicsFixture.Box("floor", new Vector3(0f, -1f, 0f), new Vector3(10f, 1f, 4f)).GetComponent<BoxCollider>()!;
        fixture.Steps(2);
        // One switch off and on before measuring keeps first-time costs out of the counted laps.
        floor.Enabled = false;
        floor.Enabled = true;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            floor.Enabled = false;
            fixture.Steps(1);
            floor.Enabled = true;
            fixture.Steps(1);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        floor.Enabled = false;
        floor.Size = new Vector3(10f, heightWhileOff, 4f);
        floor.Enabled = true;
        var box = PhysicsFixture.Box("box", new Vector3(0f, 3f, 0f), Vector3.One);
        box.AddComponent<Rigidbody>();
        fixture.Steps(180);

        Assert.Equal(0, allocated);
        // The floor's centre is at -1, so height 1 puts its top at -0.5 and the unit box at 0;
        // height 3 gives 0.5 and 1. The last argument is a number of decimals.
        Assert.Equal(restingY, box.Transform.Position.Y, 1);
    }

    private static List<Vector3> RunPile()
    {
        using var fixture = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 4f));
        var bodies = new List<Transform>();
        for (var i = 0; i < 10; i++)
        {
            var box = PhysicsFixture.Box($"box {i}", new Vector3(i % 3 * 0.7f - 0.7f, 1f + i * 1.1f, 0f), Vector3.One);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.3f);
            box.AddComponent<Rigidbody>();
            bodies.Add(box.Transform);
        }
        fixture.Steps(150);
        var poses = new List<Vector3>();
        foreach (var body in bodies)
        {
            poses.Add(body.Position);
            var rotation = body.Rotation;
            // W is added to X, Y and Z so that a change in any one component of the rotation shows
            // in the vector.
            poses.Add(new Vector3(rotation.X, rotation.Y, rotation.Z) + new Vector3(rotation.W));
        }
        return poses;
    }

    private sealed class ContactCounter : Behaviour
    {
        /// <summary>
        /// Shared by all counters and not reset, so a test must compare two readings.
        /// </summary>
        public static long Total;

        protected override void OnCollisionStay(Collision collision) => Total++;

        protected override void OnTriggerStay(Collider other) => Total++;
    }
}
