/*
 * Drives ParticleSystem in a headless world and checks emission, lifetimes, simulation control,
 * pooling, allocation and determinism. Most tests build a system with Make, start it with Play,
 * let the host run frames of 0.05 s and compare counts that follow from the settings. Others call
 * Simulate, which moves the system by itself without host frames. The host must have a scene
 * loaded before an object is made, which the constructor sees to through StartHost.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the determinism test replaces the host for each run; Dispose then
    /// releases whichever host came last.
    /// </summary>
    private HeadlessHost _host;

    public ParticleSystemTests() => _host = StartHost(seed: 7, frameTime: 0.05f);

    public void Dispose() => _host.Dispose();

    private static HeadlessHost StartHost(int seed, float frameTime)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = seed }, frameTime);
        SceneManager.Define("Empty", () => { });
        host.LoadScene("Empty");
        return host;
    }

    /// <summary>A quiet system: long-lived particles, no rate, no bursts, not yet playing.</summary>
    private static ParticleSystem Make(Action<ParticleSystem> configure, string name = "fx")
    {
        var gameObject = new GameObject(name);
        // The object stays inactive until PlayOnAwake is off and configure has run, so activation
        // sees the finished settings. Activating it earlier could start the effect with default
        // values.
        gameObject.SetActive(false);
        var system = gameObject.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.RateOverTime = 0f;
        // Ten seconds outlasts the runs that keep this default, so their particle counts equal
        // what was emitted.
        system.StartLifetime = 10f;
        configure(system);
        gameObject.SetActive(true);
        return system;
    }

    [Theory]
    [InlineData(false, 0.30f, 5)]
    [InlineData(false, 0.55f, 15)]
    [InlineData(false, 3.00f, 15)]
    [InlineData(true, 0.95f, 15)]
    [InlineData(true, 1.05f, 20)]
    [InlineData(true, 2.60f, 45)]
    public void Bursts_fire_at_their_time_in_every_cycle(bool looping, float seconds, int expected)
    {
        // Each one-second cycle gives 5 + 10 = 15 particles. Looping for 2.60 s completes two
        // cycles (30) and passes the bursts at 2.0 and 2.5 (15 more), so 45. Without looping the
        // count stays at 15 however long it runs. The tested times keep clear of the burst times,
        // so frame rounding cannot change the result.
        var system = Make(s =>
        {
            s.Duration = 1f;
            s.Looping = looping;
            s.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 10)];
        });
        system.Play();
        _host.RunSeconds(seconds);
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_evenly_and_the_cap_drops_the_excess()
    {
        var system = Make(s => s.RateOverTime = 40f);
        system.Play();
        _host.RunSeconds(0.5f);
        // 40 per second for 0.5 s gives 20, and none has reached its ten-second lifetime.
        Assert.Equal(20, system.ParticleCount);

        var capped = Make(s => { s.MaxParticles = 12; s.Bursts = [new ParticleBurst(0f, 50)]; });
        capped.Play();
        _host.Step();
        // The burst asks for 50, but only the 12 that fit under MaxParticles are created.
        Assert.Equal(12, capped.ParticleCount);
    }

    [Fact]
    public void An_effect_built_again_after_the_last_was_destroyed_takes_its_particle_array_and_a_new_capacity_keeps_the_live_particles()
    {
        // The burst of 200 is larger than the capacity, so one step fills the array to exactly
        // 120.
        static ParticleSystem Burst() => Make(s =>
        {
            s.MaxParticles = 120;
            s.Bursts = [new ParticleBurst(0f, 200)];
        });
        var first = Burst();
        first.Play();
        _host.Step();
        EngineObject.Destroy(first.GameObject);
        // This step lets the destruction complete, so that the first system's array can be taken
        // over before the second system is built.
        _host.Step();

        // Only the building is measured, and only on this thread. Playing and stepping come
        // afterwards, so their allocations don't count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var second = Burst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        second.Play();
        _host.Step();

        // The component and its object are new; an array of 120 particles would be this size on its own.
        Assert.InRange(allocated, 1, 120 * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() - 1);
        Assert.Equal(120, second.ParticleCount);
        // Shrinking below the live count cuts the particles to 50 at once. Growing again to 300
        // brings none of the others back, and it must not lose the 50 that are left.
        second.MaxParticles = 50;
        Assert.Equal(50, second.ParticleCount);
        second.MaxParticles = 300;
        Assert.Equal(50, second.ParticleCount);
        Assert.Equal(300, second.MaxParticles);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_finished_system_stops_playing()
    {
        var system = Make(s =>
        {
            s.Duration = 0.2f;
            s.Looping = false;
            s.StartLifetime = 1f;
            s.Bursts = [new ParticleBurst(0f, 10)];
        });
        system.Play();
        // Emission ended with the cycle at 0.2 s, but the particles live for 1 s. IsEmitting is
        // therefore already false while IsPlaying holds until the last particle dies.
        _host.RunSeconds(0.95f);
        Assert.Equal(10, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        // The age may trail the elapsed 0.95 s by up to a frame of 0.05 s, which the lower bound
        // of 0.9 allows for.
        Assert.All(system.LiveParticles.ToArray(), p => Assert.InRange(p.Age, 0.9f, 1f));

        // At 1.05 s in all, every particle is past its lifetime of 1 s, and the system ends by
        // itself without a call to Stop.
        _host.RunSeconds(0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Simulate_restarts_or_continues_and_leaves_the_system_paused()
    {
        var system = Make(s => { s.Duration = 2f; s.Bursts = [new ParticleBurst(0.5f, 4), new ParticleBurst(1f, 6)]; });

        // Only the burst at 0.5 s lies within 0.6 s, hence 4 particles. Simulate leaves the system
        // paused, not playing.
        system.Simulate(0.6f);
        Assert.Equal(0.6f, system.Time, 4);
        Assert.Equal(4, system.ParticleCount);
        Assert.True(system.IsPaused);
        Assert.False(system.IsPlaying);

        // A restart goes back to time 0 and drops the old particles, so the result is again 0.6 s
        // and 4 particles, not 1.2 s and 10.
        system.Simulate(0.6f, restart: true);
        Assert.Equal(0.6f, system.Time, 4);
        Assert.Equal(4, system.ParticleCount);

        // Continuing reaches 1.2 s and passes the burst at 1.0 s, so 4 + 6 = 10. The first four
        // entries are still the older burst, with an age of 1.2 - 0.5 = 0.7.
        system.Simulate(0.6f, restart: false);
        Assert.Equal(1.2f, system.Time, 4);
        Assert.Equal(10, system.ParticleCount);
        Assert.All(system.LiveParticles.ToArray()[..4], p => Assert.Equal(0.7f, p.Age, 4));

        // The host's frames must not move a paused system.
        _host.RunSeconds(1f);
        Assert.Equal(1.2f, system.Time, 4);

        // Play resumes from the paused time instead of starting over: 1.2 + 0.5 = 1.7.
        system.Play();
        _host.RunSeconds(0.5f);
        Assert.Equal(1.7f, system.Time, 3);
    }

    [Fact]
    public void Simulate_reaches_child_systems_only_with_children()
    {
        var parent = Make(s => s.Bursts = [new ParticleBurst(0f, 3)]);
        var child = Make(s => s.Bursts = [new ParticleBurst(0f, 2)], "child");
        // The child counts as one through the transform hierarchy; nothing else links the two
        // systems.
        child.Transform.SetParent(parent.Transform);

        parent.Simulate(0.1f, withChildren: false);
        Assert.Equal(0, child.ParticleCount);

        // Children are included unless the caller opts out, and they end up paused like the
        // parent.
        parent.Simulate(0.1f);
        Assert.Equal((3, 2), (parent.ParticleCount, child.ParticleCount));
        Assert.True(child.IsPaused);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_are_applied_at_mid_life()
    {
        var system = Make(s =>
        {
            s.StartLifetime = 1f;
            s.StartSize = 0.5f;
            s.StartColor = new Color(1f, 1f, 0.5f);
            s.ColorOverLifetime = new ColorGradient(
                new GradientKey(0f, new Color(1f, 0f, 0f, 1f)),
                new GradientKey(0.25f, new Color(1f, 1f, 1f, 1f)),
                new GradientKey(1f, new Color(0f, 0f, 1f, 0f)));
            s.SizeOverLifetime = new SizeCurve(1f, 3f);
            s.Bursts = [new ParticleBurst(0f, 1)];
        });

        // Age 0.625 is halfway between the keys at 0.25 and 1, since (0.625 - 0.25) / 0.75 = 0.5.
        // The gradient gives (0.5, 0.5, 1, 0.5), and multiplying by the start colour halves blue,
        // so all four channels are 0.5. The size curve gives 1 + 2 × 0.625 = 2.25, which scales
        // the start size of 0.5.
        system.Simulate(0.625f);

        var particle = system.LiveParticles[0];
        Assert.Equal(0.625f, particle.Age, 4);
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f], new[] { particle.Color.R, particle.Color.G, particle.Color.B, particle.Color.A }, new ToleranceComparer(1e-4f));
        Assert.Equal(0.5f * 2.25f, particle.Size, 4);
    }

    [Fact]
    public void Stop_lets_particles_live_out_while_stop_with_clear_removes_them()
    {
        var system = Make(s => { s.RateOverTime = 20f; s.StartLifetime = 0.5f; });
        system.Play();
        _host.RunSeconds(0.3f);
        // About 20 × 0.3 = 6 particles, with ages spread between 0 and 0.3 s. The spread is what
        // makes some of them die before others below.
        var before = system.ParticleCount;

        system.Stop();
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        // Now the oldest are about 0.55 s old and past their 0.5 s lifetime, while the youngest
        // are near 0.25 s. So at least one is left, but fewer than before.
        _host.RunSeconds(0.25f);
        Assert.InRange(system.ParticleCount, 1, before - 1);
        // By now all have outlived 0.5 s, and the stopped system ends its playing.
        _host.RunSeconds(0.5f);
        Assert.False(system.IsPlaying);

        system.Play();
        _host.RunSeconds(0.3f);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void In_fixed_step_mode_the_system_advances_only_on_physics_steps()
    {
        // Two frames of 0.01 s make up one physics step of 0.02 s, so the first frame brings no
        // step and the second brings one. The long Duration keeps Time from reaching the end of a
        // cycle.
        _host.FrameTime = 0.01f;
        Time.FixedDeltaTime = 0.02f;
        var system = Make(s => { s.UseFixedStep = true; s.Duration = 100f; });
        system.Play();

        _host.Step();
        Assert.Equal(0f, system.Time);
        _host.Step();
        Assert.Equal(0.02f, system.Time, 5);

        _host.RunFrames(37);
        // Compared with the clock's own step count rather than the frame count, so rounding in the
        // time accumulator cannot upset the result.
        Assert.Equal(World.Current.Clock.FixedStepCount * 0.02f, system.Time, 4);

        // With scaled time stopped no physics steps fall due, so Time must stay exactly the same.
        Time.TimeScale = 0f;
        var frozen = system.Time;
        _host.RunFrames(10);
        Assert.Equal(frozen, system.Time);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow(ParticleSimulationSpace space, float expectedX)
    {
        // No speed and no shape radius put the particle right at the emitter's origin, so its X
        // can change only through the emitter's move. The move comes after Simulate, and reading
        // LiveParticles has to reflect it in local space: 3 there, 0 in world space.
        var system = Make(s =>
        {
            s.SimulationSpace = space;
            s.StartSpeed = 0f;
            s.Shape.Radius = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
        });
        system.Simulate(0.1f);
        system.Transform.Position = new Vector3(3f, 0f, 0f);

        Assert.Equal(expectedX, system.LiveParticles[0].Position.X, 4);
    }

    [Fact]
    public void A_running_system_allocates_nothing_after_warm_up()
    {
        var system = Make(s =>
        {
            s.RateOverTime = 300f;
            s.StartLifetime = 0.5f;
            s.MaxParticles = 400;
            s.SimulationSpace = ParticleSimulationSpace.Local;
            s.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
            s.Bursts = [new ParticleBurst(0.1f, 30)];
        });
        // One second is twice the lifetime, so births and deaths balance before measuring. Around
        // 300 × 0.5 = 150 particles plus a burst of 30 stay below the cap of 400.
        system.Simulate(1f);
        // The warm-up runs the measured steps once too, so the runtime's own first-call and tier-up work on this thread
        // (which a busy machine delays into the measured steps) is done before the count starts.
        Steps();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = Steps();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A positive sum shows that the loop did visit live particles; a dead system would pass
        // the allocation check without proving anything.
        Assert.True(sum > 0f);
        Assert.Equal(0, allocated);

        float Steps()
        {
            var total = 0f;
            // 300 steps of 1/60 s cover five seconds, and reading LiveParticles in each step puts
            // that access under the measurement too.
            for (var i = 0; i < 300; i++)
            {
                system.Simulate(1f / 60f, restart: false);
                foreach (var particle in system.LiveParticles) total += particle.Size;
            }
            return total;
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        Particle[] Run(int seed)
        {
            // The old host is disposed before its successor starts, so the two worlds never
            // overlap, and each run begins with a fresh world and its own seed.
            _host.Dispose();
            _host = StartHost(seed, 0.05f);
            var system = Make(s =>
            {
                s.Shape.Kind = ParticleShapeKind.Sphere;
                s.StartSpeed = new FloatRange(1f, 4f);
                s.StartColor = ParticleColor.OneOf(Color.Red, Color.Green, Color.Blue);
                s.GravityModifier = 0.5f;
                s.RateOverTime = 30f;
            });
            system.Play();
            _host.RunSeconds(1f);
            // Copied to an array, so the result outlives the host that the next Run disposes.
            return system.LiveParticles.ToArray();
        }

        var first = Run(11);
        Assert.Equal(first, Run(11));
        // Comparing positions alone is enough: random directions and speeds differ as soon as the
        // seed does.
        Assert.NotEqual(first.Select(p => p.Position), Run(12).Select(p => p.Position));
    }

    [Fact]
    public void Emit_adds_particles_at_once_even_when_not_playing()
    {
        var system = Make(s => s.StartLifetime = 1f);
        system.Emit(7);
        Assert.Equal(7, system.ParticleCount);
        Assert.False(system.IsEmitting);
        // The emitted particles age and die even though Play was never called: 1.1 s is past their
        // lifetime of 1 s.
        _host.RunSeconds(1.1f);
        Assert.Equal(0, system.ParticleCount);
    }
}

/// <summary>
/// Lets Assert.Equal compare float sequences element by element with a tolerance, which a single
/// call with a precision covers only for single values.
/// </summary>
internal sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, so all values get the
    /// same one.
    /// </summary>
    public int GetHashCode(float value) => 0;
}
