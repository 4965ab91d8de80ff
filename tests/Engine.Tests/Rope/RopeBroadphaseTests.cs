using System.Numerics;

namespace Engine.Tests.Rope;

public sealed class RopeBroadphaseTests
{
    private const int Layouts = 300;
    private const int StepsPerLayout = 4;
    private const int CapsulesPerLayout = 12;
    private const float Step = 1f / 60f;

    // Ropes bent by moving pins among capsules scattered in and around the rope's box, many of them grazing it, some
    // moving fast and some pushed back by the rope: the solver passing over far capsules steps every particle, every
    // velocity and every capsule's push exactly as the one that tests them all.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_rope_that_passes_over_far_capsules_steps_bit_for_bit_as_one_that_tests_them_all(int seed)
    {
        var random = new Random(seed);
        var settings = RopeSettings.Default with { ParticleCount = 12, Substeps = 8 };
        var skipping = new RopeSolver(settings);
        var testing = new RopeSolver(settings) { SkipsFarCapsules = false };
        int apart = 0, touched = 0;
        for (var layout = 0; layout < Layouts; layout++)
        {
            var start = RandomPoint(random, 2f);
            var end = RandomPoint(random, 2f);
            var restLength = Vector3.Distance(start, end) * (0.6f + 0.8f * random.NextSingle());
            skipping.Reset(start, end, restLength);
            testing.Reset(start, end, restLength);
            var capsules = new RopeObstacle[CapsulesPerLayout];
            for (var step = 0; step < StepsPerLayout; step++)
            {
                var startTo = start + RandomPoint(random, 0.3f);
                var endTo = end + RandomPoint(random, 0.3f);
                ScatterAround(random, skipping, capsules);
                apart += CountApart(skipping, capsules, settings);
                var skipped = capsules.ToArray();
                var tested = capsules.ToArray();
                skipping.Step(Step, start, startTo, end, endTo, skipped);
                testing.Step(Step, start, startTo, end, endTo, tested);
                (start, end) = (startTo, endTo);

                Assert.Equal(testing.Positions.ToArray(), skipping.Positions.ToArray());
                Assert.Equal(tested, skipped);
                touched += tested.Count(c => c.ContactCount > 0);
            }
        }
        // Both kinds are met often: capsules passed over, and capsules the rope pushed.
        Assert.True(apart > Layouts, $"{apart} capsules apart");
        Assert.True(touched > Layouts, $"{touched} capsules pushed");
    }

    // Capsules of random sizes, axes and motions (some far faster than any in a level), centred in the rope's box grown by up to a metre on each side.
    private static void ScatterAround(Random random, RopeSolver rope, RopeObstacle[] capsules)
    {
        var (low, high) = Bounds(rope.Positions);
        for (var i = 0; i < capsules.Length; i++)
        {
            var centre = Vector3.Lerp(low - Vector3.One, high + Vector3.One, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
            var half = RandomPoint(random, 0.5f);
            capsules[i] = new RopeObstacle
            {
                PointA = centre - half,
                PointB = centre + half,
                Radius = 0.05f + 0.45f * random.NextSingle(),
                InverseMass = random.Next(2),
                // One in four crosses more than its own size in a substep, as a body thrown hard past a thin rope does.
                Velocity = RandomPoint(random, random.Next(4) == 0 ? 400f : 6f),
            };
        }
    }

    // Capsules apart from the rope as it lies before the step (the solver's own box also holds each substep's start).
    private static int CountApart(RopeSolver rope, RopeObstacle[] capsules, RopeSettings settings)
    {
        var (low, high) = Bounds(rope.Positions);
        return capsules.Count(c =>
        {
            var (reachLow, reachHigh) = RopeSolver.Reach(c.PointA, c.PointB, c.Radius + settings.Thickness, Vector3.Zero);
            return RopeSolver.Apart(low, high, reachLow, reachHigh);
        });
    }

    private static (Vector3 Low, Vector3 High) Bounds(ReadOnlySpan<Vector3> points)
    {
        Vector3 low = points[0], high = points[0];
        foreach (var point in points)
        {
            low = Vector3.Min(low, point);
            high = Vector3.Max(high, point);
        }
        return (low, high);
    }

    private static Vector3 RandomPoint(Random random, float extent) =>
        new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * extent;
}
