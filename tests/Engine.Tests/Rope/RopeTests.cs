/*
 * Strings a rope between two pins in a small simulated world and checks its length, tension,
 * stability and contact with a box. Each test builds its own RopeFixture, changes settings or adds
 * components where needed, and calls Activate before stepping the host. A strain is held by
 * calling KeepStrain again on every frame, either in a plain loop or from a RunUntil condition
 * that returns false, so that the time limit alone ends the run. Fling packs a whole throw into
 * one call for the two tests that compare throws.
 */
using System.Numerics;

namespace Engine.Tests.Rope;

public sealed class RopeTests
{
    [Theory]
    [InlineData(2f, 1.9f)]
    [InlineData(2f, 0.6f)]
    [InlineData(2f, 3.5f)]
    [InlineData(2f, 0.001f)]
    public void Changing_the_length_sets_the_rest_length_at_the_cursor_and_keeps_every_segment_positive(float initial, float requested)
    {
        using var fixture = new RopeFixture(Vector3.Zero, new Vector3(initial, 0, 0));
        fixture.Activate();
        var rope = fixture.Rope;
        var before = rope.SegmentRestLengths.ToArray();

        rope.ChangeLength(requested);
        rope.RecomputeRestPositions();

        // A request below MinRestLength is raised to it, so the larger of the two is expected. The
        // rope's own length and the sum of its segments must both agree with it.
        var expected = MathF.Max(requested, rope.Settings.MinRestLength);
        Assert.Equal(expected, rope.RestLength, 4);
        Assert.Equal(expected, rope.SegmentRestLengths.ToArray().Sum(), 4);
        Assert.All(rope.SegmentRestLengths.ToArray(), length => Assert.True(length > 0f));
        if (requested == 1.9f)
        {
            // A small change stays at the cursor in the middle; the ends keep their material.
            var after = rope.SegmentRestLengths;
            Assert.Equal(before[0], after[0]);
            Assert.Equal(before[^1], after[^1]);
        }
    }

    [Fact]
    public void Settings_with_another_particle_count_lay_the_rope_out_again_and_their_stiffness_sets_the_tension()
    {
        using var fixture = new RopeFixture(Vector3.Zero, new Vector3(2f, 0, 0));
        fixture.Activate();
        fixture.Host.RunUntil(() => { fixture.KeepStrain(3f); return false; }, 0.5f);
        Assert.Equal(RopeSettings.Default.ParticleCount, fixture.Rope.Positions.Length);

        // No frame runs between this assignment and the checks below, so the setter itself must
        // lay out the nine particles with both ends on the pins.
        fixture.Rope.Settings = fixture.Rope.Settings with { ParticleCount = 9, Stiffness = 50f };

        Assert.Equal(9, fixture.Rope.Positions.Length);
        Assert.Equal(fixture.StartPin.Position, fixture.Rope.Positions[0]);
        Assert.Equal(fixture.EndPin.Position, fixture.Rope.Positions[^1]);
        // The new layout has to be brought up to strain again. Tension is the stiffness times the
        // strain above 1, so at strain 3 it would be 50 * (3 - 1) = 100.
        fixture.Host.RunUntil(() => { fixture.KeepStrain(3f); return false; }, 1f);
        Assert.True(fixture.Rope.Strain > 2f, $"strain {fixture.Rope.Strain}");
        Assert.Equal(50f * (fixture.Rope.Strain - 1f), fixture.Rope.Tension, 3);
    }

    /// <summary>
    /// Each row breaks one rule only: one particle with a valid length, then 32 particles with zero
    /// and with NaN. The with expression itself throws, so no rope is needed.
    /// </summary>
    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(32, 0f)]
    [InlineData(32, float.NaN)]
    public void Settings_refuse_fewer_than_two_particles_and_a_shortest_rest_length_not_above_zero(int particles, float minRestLength) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RopeSettings.Default with { ParticleCount = particles, MinRestLength = minRestLength });

    [Theory]
    [InlineData(20f, 8)]
    [InlineData(300f, 8)]
    [InlineData(300f, 16)]
    [InlineData(2000f, 16)]
    public void A_held_pin_pull_stretches_the_rope_to_strain_six_and_it_stays_there_and_finite_for_ten_seconds(float stiffness, int substeps)
    {
        using var fixture = new RopeFixture(Vector3.Zero, new Vector3(0.5f, 0, 0),
            rope => rope.Settings = rope.Settings with { Stiffness = stiffness, Substeps = substeps });
        fixture.Activate();
        var strains = new List<float>();
        for (var frame = 0; frame < 600; frame++)
        {
            // The pin is dragged out to 3 units during the first second, then held.
            fixture.EndPin.Position = new Vector3(0.5f + 2.5f * MathF.Min(frame / 60f, 1f), 0.2f * MathF.Sin(frame / 30f), 0);
            // The pin's x reaches 0.5 + 2.5 = 3 at frame 60 and stays there, while the sine keeps
            // moving it up and down by 0.2. The strain request comes after the pin move and before
            // the step, so the step works with both.
            fixture.KeepStrain(6f);
            fixture.Host.Step();
            Assert.True(fixture.AllFinite(), $"non-finite particle at frame {frame}");
            // The first 120 frames, two seconds, cover the drag and the settling, so they are left
            // out of the strain range but not out of the finite check.
            if (frame >= 120) strains.Add(fixture.Rope.Strain);
        }
        Assert.InRange(strains.Min(), 5.6f, 6.4f);
        Assert.InRange(strains.Max(), 5.6f, 6.4f);
        Assert.Equal(fixture.EndPin.Position, fixture.Rope.Positions[^1]);
        Assert.Equal(fixture.StartPin.Position, fixture.Rope.Positions[0]);
    }

    /// <summary>
    /// A sling: the box rests kinematic in the rope's V while the strain is held at 6; the launch raises the
    /// strain the rope is kept at by <paramref name="addend"/> and, after <paramref name="wait"/> seconds, turns
    /// the box dynamic; the rope is removed 0.45 s later.
    /// </summary>
    internal static (Vector3 Velocity, Vector3[] Particles) Fling(float addend, float wait, Action<Engine.Rope>? configure = null)
    {
        using var fixture = new RopeFixture(new Vector3(-1.5f, 0, 0), new Vector3(1.5f, 0, 0), configure);
        var box = RopeFixture.CreateBox(new Vector3(0, 0.1f, 0), kinematic: true);
        fixture.Activate();
        fixture.Host.RunUntil(() => { fixture.KeepStrain(6f); return false; }, 1f);
        fixture.Host.RunUntil(() => { fixture.KeepStrain(6f + addend); return false; }, wait);

        box.IsKinematic = false;
        fixture.Host.RunUntil(() => { fixture.KeepStrain(6f + addend); return false; }, 0.45f);
        // The particles are copied before the rope is switched off; the velocity is read ten
        // frames later, when the box has moved on without the rope.
        var particles = fixture.Rope.Positions.ToArray();
        fixture.Rope.GameObject.SetActive(false);
        fixture.Host.RunFrames(10);
        Assert.True(fixture.AllFinite());
        return (box.Velocity, particles);
    }

    [Fact]
    public void A_contracting_rope_flings_the_box_out_of_its_v_and_a_longer_contraction_throws_harder()
    {
        var soft = Fling(addend: 1.4f, wait: 0.15f);
        var hard = Fling(addend: 4f, wait: 0.4f);
        Assert.True(soft.Velocity.Y > 2f, $"soft throw {soft.Velocity}, hard {hard.Velocity}");
        // The pins sit at -1.5 and 1.5 around a box at x = 0, so sideways speed must stay below a
        // fifth of the upward speed.
        Assert.True(MathF.Abs(soft.Velocity.X) < 0.2f * soft.Velocity.Y, $"soft throw {soft.Velocity}");
        Assert.True(hard.Velocity.Y > soft.Velocity.Y, $"hard {hard.Velocity} soft {soft.Velocity}");
    }

    [Fact]
    public void The_same_throw_gives_the_same_rope_and_box_to_the_last_bit()
    {
        var first = Fling(addend: 2f, wait: 0.25f);
        var second = Fling(addend: 2f, wait: 0.25f);
        // Equality is exact, without a tolerance. Each Fling builds a fresh fixture, so state left
        // over from the first run would show up here.
        Assert.Equal(first.Velocity, second.Velocity);
        Assert.Equal(first.Particles, second.Particles);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(80f)]
    [InlineData(200f)]
    public void A_fast_box_carries_the_rope_along_instead_of_passing_through_it(float speed)
    {
        using var fixture = new RopeFixture(new Vector3(-1.5f, 0, 0), new Vector3(1.5f, 0, 0));
        var box = RopeFixture.CreateBox(new Vector3(0, 1.5f, 0), mass: 50f);
        // At speed 200 a frame of 1/60 s covers about 3.3 units, enough to take the box from 1.5
        // to about -1.8 in one step, right across the pin line.
        box.Velocity = new Vector3(0, -speed, 0);
        fixture.Activate();

        // Until the box is 3 units past the pin line, the rope stays ahead of it; a box the rope holds back for ten
        // simulated seconds fails instead of looping on.
        for (var step = 0; box.Transform.Position.Y > -3f; step++)
        {
            Assert.True(step < 600, $"the box stopped at {box.Transform.Position.Y}");
            fixture.Host.Step();
            var boxY = box.Transform.Position.Y;
            foreach (var particle in fixture.Rope.Positions)
            {
                // Only particles close to x = 0 count, and only once the box's centre is below the
                // pins. They must lie more than 0.4 under that centre; a higher one would mean the
                // box had passed through.
                if (MathF.Abs(particle.X) < 0.3f && boxY < 0f)
                    Assert.True(particle.Y < boxY - 0.4f, $"particle {particle} above box at {boxY}");
            }
        }
        Assert.True(fixture.AllFinite());
        Assert.True(box.Velocity.Y > -speed, "the rope slowed the box");
    }

    [Fact]
    public void A_line_renderer_on_the_rope_shows_its_particles_and_thickens_as_the_rope_stretches()
    {
        using var fixture = new RopeFixture(Vector3.Zero, new Vector3(3f, 0, 0));
        // Nothing in the test connects the renderer to the rope, so sharing the GameObject must be
        // enough.
        var line = fixture.Rope.GameObject.AddComponent<LineRenderer>();
        fixture.Activate();
        fixture.Host.RunFrames(3);
        Assert.Equal(fixture.Rope.Positions.ToArray(), line.Positions.ToArray());
        var slackWidth = line.Width;

        fixture.Host.RunUntil(() => { fixture.KeepStrain(6f); return false; }, 3f);
        Assert.Equal(fixture.Rope.Settings.ParticleCount, line.PositionCount);
        Assert.True(line.Width > slackWidth + 0.05f, $"width {line.Width} at strain {fixture.Rope.Strain}, slack {slackWidth}");
    }
}
