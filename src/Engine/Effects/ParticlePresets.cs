/*
 * Turns an existing particle system into one of four effects by overwriting its settings. Each
 * public method first calls Reset, which stops and empties the system and restores the settings
 * that some presets leave alone, then writes its own values and returns the same instance for
 * chaining. A setting that Reset does not cover, such as Looping or StartColor, has to be written
 * by every preset, or the previous effect's value shows through. Nothing here starts emission, and
 * PlayOnAwake and UseFixedStep keep the caller's values.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The effects the game shows, each set up on an existing system: every setting a preset relies on is
/// written, so a system can be switched from one preset to another.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Soft grey puffs that rise, swell and fade; loops until stopped.</summary>
    public static ParticleSystem Smoke(ParticleSystem system)
    {
        // Has to come first: it replaces Shape and Bursts, so values written to them earlier would
        // be lost.
        Reset(system);
        system.Looping = true;
        // The cycle length does not show here: there are no bursts, and the emission carry runs on
        // from one cycle to the next.
        system.Duration = 1f;
        // Room to spare: 22 particles a second living at most 1.5 s gives about 33 alive at once.
        system.MaxParticles = 64;
        system.RateOverTime = 22f;
        system.StartLifetime = new FloatRange(0.9f, 1.5f);
        system.StartSpeed = new FloatRange(0.5f, 0.9f);
        system.StartSize = new FloatRange(0.18f, 0.3f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.RotationSpeed = new FloatRange(-40f, 40f);
        system.StartColor = ParticleColor.Between(new Color(0.86f, 0.86f, 0.88f), new Color(0.72f, 0.73f, 0.76f));
        // Negative, so the pull is upwards: 0.03 * 9.81 is about 0.29. Against a drag of 1.2 the
        // puffs settle towards a rise of about 0.29 / 1.2 = 0.25 units per second.
        system.GravityModifier = -0.03f;
        system.Drag = 1.2f;
        system.Shape.Kind = ParticleShapeKind.Cone;
        system.Shape.Radius = 0.08f;
        system.Shape.Angle = 18f;
        // Multiplied with the start colour, so white keys keep its grey and only alpha changes;
        // starting at zero hides the moment a puff appears.
        system.ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, Color.White.WithAlpha(0f)),
            new GradientKey(0.15f, Color.White.WithAlpha(0.7f)),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        system.SizeOverLifetime = new SizeCurve(0.7f, 2.4f);
        return system;
    }

    /// <summary>One cheerful burst of spinning paper flecks in bright colours that flutter down.</summary>
    public static ParticleSystem Confetti(ParticleSystem system)
    {
        Reset(system);
        system.Looping = false;
        system.Duration = 0.5f;
        system.MaxParticles = 120;
        // The only source of flecks, as Reset leaves the rate at 0. Playing again after the cycle
        // keeps the living flecks, so with 90 still alive only 120 - 90 = 30 new ones fit and the
        // rest are dropped.
        system.Bursts.Add(new ParticleBurst(0f, 90));
        system.StartLifetime = new FloatRange(2f, 3f);
        system.StartSpeed = new FloatRange(4f, 7.5f);
        system.StartSize = new FloatRange(0.07f, 0.13f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.RotationSpeed = new FloatRange(-540f, 540f);
        system.StartColor = ParticleColor.OneOf(
            new Color(0.98f, 0.33f, 0.36f), new Color(1f, 0.78f, 0.2f), new Color(0.3f, 0.8f, 0.45f),
            new Color(0.25f, 0.6f, 0.98f), new Color(0.75f, 0.42f, 0.95f), new Color(1f, 0.55f, 0.8f));
        // With the drag below, falling speed levels off near 0.35 * 9.81 / 1.6, about 2.1 units
        // per second, which makes the flutter.
        system.GravityModifier = 0.35f;
        system.Drag = 1.6f;
        system.Shape.Kind = ParticleShapeKind.Cone;
        system.Shape.Radius = 0.2f;
        system.Shape.Angle = 35f;
        system.ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.8f, Color.White),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        return system;
    }

    /// <summary>Cardboard chips thrown out in every direction that fall hard, for a box breaking.</summary>
    public static ParticleSystem BreakDebris(ParticleSystem system)
    {
        Reset(system);
        system.Looping = false;
        system.Duration = 0.3f;
        system.MaxParticles = 48;
        system.Bursts.Add(new ParticleBurst(0f, 32));
        system.StartLifetime = new FloatRange(0.8f, 1.3f);
        system.StartSpeed = new FloatRange(2f, 4.5f);
        system.StartSize = new FloatRange(0.06f, 0.14f);
        system.StartRotation = new FloatRange(0f, 360f);
        system.RotationSpeed = new FloatRange(-360f, 360f);
        system.StartColor = ParticleColor.OneOf(
            new Color(0.78f, 0.58f, 0.36f), new Color(0.66f, 0.47f, 0.28f), new Color(0.9f, 0.75f, 0.52f));
        system.GravityModifier = 1f;
        system.Drag = 0.4f;
        // A sphere sends each chip straight out from the centre and ignores Angle, so none is set.
        system.Shape.Kind = ParticleShapeKind.Sphere;
        system.Shape.Radius = 0.25f;
        system.ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, Color.White),
            new GradientKey(0.7f, Color.White),
            new GradientKey(1f, Color.White.WithAlpha(0f)));
        system.SizeOverLifetime = new SizeCurve(1f, 0.6f);
        return system;
    }

    /// <summary>A quick spray of hot sparks that cool from yellow to orange and vanish.</summary>
    public static ParticleSystem HitSparks(ParticleSystem system)
    {
        Reset(system);
        system.Looping = false;
        system.Duration = 0.2f;
        system.MaxParticles = 32;
        system.Bursts.Add(new ParticleBurst(0f, 18));
        system.StartLifetime = new FloatRange(0.2f, 0.4f);
        system.StartSpeed = new FloatRange(3f, 6f);
        system.StartSize = new FloatRange(0.04f, 0.07f);
        // White leaves the gradient below to supply the whole colour.
        system.StartColor = Color.White;
        system.GravityModifier = 0.4f;
        system.Drag = 3f;
        system.Shape.Kind = ParticleShapeKind.Sphere;
        system.Shape.Radius = 0.05f;
        system.ColorOverLifetime = new ColorGradient(
            new GradientKey(0f, new Color(1f, 0.97f, 0.7f)),
            new GradientKey(0.4f, new Color(1f, 0.72f, 0.2f)),
            new GradientKey(1f, new Color(0.95f, 0.3f, 0.1f, 0f)));
        system.SizeOverLifetime = new SizeCurve(1f, 0.2f);
        return system;
    }

    /// <summary>Back to a quiet system in world space: effects stay where they happened when the emitter moves on.</summary>
    private static void Reset(ParticleSystem system)
    {
        // Clearing comes before the change of space, since living particles' local positions would
        // otherwise be read as world positions. Child systems are left running.
        system.Stop(clear: true, withChildren: false);
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.RateOverTime = 0f;
        // A fresh list, so applying a preset twice still leaves one burst.
        system.Bursts = [];
        system.StartRotation = 0f;
        system.RotationSpeed = 0f;
        system.Drag = 0f;
        system.ColorOverLifetime = null;
        system.SizeOverLifetime = SizeCurve.Constant;
        // A new object, so the presets' writes to Shape cannot alter an instance that another
        // system also holds.
        system.Shape = new ParticleShape { BoxSize = Vector3.One };
    }
}
