/*
 * Runs particle presets through Simulate, without stepping frames, and checks how they look early
 * on and after five more seconds. The table gives each preset's name, whether it must still be
 * alive at the end, and which way its particles should move first. A second test applies one
 * preset over another to show that nothing of the first remains.
 */
namespace Engine.Tests.Effects;

public sealed class ParticlePresetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ParticlePresetTests()
    {
        SceneManager.Define("Empty", () => { });
        _host.LoadScene("Empty");
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, bool, bool?> Presets => new()
    {
        { nameof(ParticlePresets.Smoke), true, true },
        { nameof(ParticlePresets.Confetti), false, true },
        { nameof(ParticlePresets.BreakDebris), false, null },
        { nameof(ParticlePresets.HitSparks), false, null },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_shows_at_once_and_either_keeps_going_or_finishes(string preset, bool keepsGoing, bool? risesFirst)
    {
        var system = new GameObject(preset).AddComponent<ParticleSystem>();
        // The preset is found by name through reflection, so it has to be a public method that can
        // be invoked without an instance and takes just the system.
        typeof(ParticlePresets).GetMethod(preset)!.Invoke(null, [system]);

        system.Simulate(0.15f);
        var shown = system.LiveParticles.ToArray();
        Assert.NotEmpty(shown);
        Assert.All(shown, p => Assert.InRange(p.Color.A, 0.01f, 1f));
        // A null in the table skips this check, for presets with no expected direction.
        if (risesFirst is { } rises) Assert.Equal(rises, shown.Average(p => p.Position.Y) > 0f);

        system.Simulate(5f, restart: false);
        Assert.Equal(keepsGoing, system.IsAlive());
        // A preset that keeps going must still show a particle; a finished one may have none.
        Assert.InRange(system.ParticleCount, keepsGoing ? 1 : 0, system.MaxParticles);
    }

    [Fact]
    public void A_preset_replaces_whatever_the_system_was_doing()
    {
        var system = new GameObject("fx").AddComponent<ParticleSystem>();
        ParticlePresets.Smoke(system).Simulate(2f);

        ParticlePresets.HitSparks(system);

        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(0f, system.RateOverTime);
        Assert.Single(system.Bursts);
    }
}
