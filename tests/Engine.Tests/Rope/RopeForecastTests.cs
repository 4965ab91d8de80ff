/*
 * Checks a RopeForecast against the scene it predicts. A rope is tightened over a box held
 * kinematic, the forecast is begun from that state, and the box is then let go. The scene and the
 * forecast each advance the same number of fixed steps, and the box's real movement is compared
 * with the foreseen displacement.
 */
using System.Numerics;

namespace Engine.Tests.Rope;

public sealed class RopeForecastTests
{
    [Theory]
    [InlineData(0f, -0.35f, 5f, false, 0f)]
    [InlineData(0.6f, -0.3f, 6f, false, 0f)]
    [InlineData(-0.4f, 0.3f, 4f, false, 0f)]
    [InlineData(0f, -0.35f, 5f, true, 0f)]
    [InlineData(0.6f, 0.2f, 6f, true, 0f)]
    [InlineData(0f, -0.35f, 5f, true, -0.6f)] // the end pin dragged down after the rope's last step
    [InlineData(-0.4f, 0.3f, 4f, false, 0.5f)]
    public void A_forecast_of_a_rope_around_a_box_foresees_where_the_rope_throws_the_box(float boxX, float boxY, float strain, bool gravity, float pinMove)
    {
        using var fixture = new RopeFixture(new Vector3(-1.5f, 0f, 0f), new Vector3(1.5f, 0f, 0f), rope => rope.Settings = rope.Settings with { Stiffness = 26f });
        var box = RopeFixture.CreateBox(new Vector3(boxX, boxY, 0f), kinematic: true);
        box.UseGravity = gravity;
        fixture.Activate();
        // The rope wraps the held box and takes up its tension first.
        for (var frame = 0; frame < 90; frame++)
        {
            fixture.Host.Step();
            fixture.KeepStrain(strain);
        }

        // With -0.6 the pin shifts by (-0.18, -0.6, 0) before Begin, so the forecast meets a pin
        // the rope has not followed yet.
        fixture.EndPin.Position += new Vector3(0.3f * pinMove, pinMove, 0f);
        var forecast = new RopeForecast();
        forecast.Begin(fixture.Rope, box.GetComponent<CapsuleCollider>()!);
        forecast.Free = true;
        var held = box.Transform.Position;
        box.IsKinematic = false;
        var clock = fixture.Host.World.Clock;
        var from = clock.FixedStepCount;
        const int steps = 15;
        // Frames and fixed steps need not match one to one, so the clock's count ends the loop;
        // the 60-frame cap stops it if steps fail to come.
        for (var frame = 0; frame < 4 * steps && clock.FixedStepCount - from < steps; frame++) fixture.Host.Step();
        for (var step = 0; step < steps; step++) forecast.Step(clock.FixedDeltaTime);

        Assert.Equal(steps, clock.FixedStepCount - from);
        var moved = box.Transform.Position - held;
        Assert.True(moved.Length() > 0.3f, $"the rope threw the box only {moved}");
        // At a throw of 0.3 the error may reach 0.016.
        Assert.True(Vector3.Distance(moved, forecast.Displacement) < 0.02f * moved.Length() + 0.01f, $"thrown {moved}, foreseen {forecast.Displacement}");
    }
}
