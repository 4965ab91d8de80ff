/*
 * Checks how rigid bodies move: under gravity, forces, explosions, constraints and direct changes
 * to their transforms. Each test builds bodies through PhysicsFixture, advances a whole number of
 * fixed steps and compares positions and velocities with values worked out by hand. Tests that
 * need an undisturbed velocity first set the global gravity to zero.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_body_falls_under_gravity_and_a_kinematic_one_stays()
    {
        var falling = PhysicsFixture.Ball("falling", new Vector3(0f, 10f, 0f));
        var kinematic = PhysicsFixture.Ball("kinematic", new Vector3(5f, 10f, 0f), kinematic: true);

        _fixture.Steps(50);

        Assert.Equal(50, _fixture.World.Clock.FixedStepCount);
        var fallen = 10f - falling.Transform.Position.Y;
        // The bounds take 50 steps as one second, where the exact fall is 0.5 × 9.81 = 4.905. They
        // leave room for stepwise integration: updating velocity before position, for instance,
        // falls 2 % further, about 5.0.
        Assert.InRange(fallen, 0.5f * 9.81f * 0.97f, 0.5f * 9.81f * 1.04f);
        Assert.Equal(-9.81f, falling.GetComponent<Rigidbody>()!.Velocity.Y, 0.25f);
        // Compared exactly, as gravity must not touch a kinematic body at all.
        Assert.Equal(new Vector3(5f, 10f, 0f), kinematic.Transform.Position);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var pusher = PhysicsFixture.Box("pusher", new Vector3(-2f, 0f, 0f), Vector3.One);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var ball = PhysicsFixture.Ball("ball", Vector3.Zero);

        // Moved by small amounts with a step after each, so the pusher meets the ball instead of
        // jumping past it. 40 × 0.05 = 2 brings it from -2 to 0.
        for (var i = 0; i < 40; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            _fixture.Steps(1);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 1e-3f);
        // Without gravity, only contact with the pusher can have moved the ball away from 0.
        Assert.True(ball.Transform.Position.X > 0.9f, $"ball at {ball.Transform.Position}");
        Assert.Equal(0f, ball.Transform.Position.Z, 1e-5f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f)]
    public void Forces_change_velocity_by_mode(ForceMode mode, float strength, float expectedSpeed)
    {
        // With mass 2, Impulse gives 4 / 2 = 2 and VelocityChange ignores mass, giving 4. Force
        // and Acceleration act over one step of 0.02 s: 100 × 0.02 / 2 = 1 and 100 × 0.02 = 2.
        Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsFixture.Ball("body", Vector3.Zero).GetComponent<Rigidbody>()!;
        body.Mass = 2f;

        body.AddForce(new Vector3(strength, 0f, 0f), mode);

        // Read before any step, so AddForce has to change the velocity at once in each mode.
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-4f);
        _fixture.Steps(1);
        Assert.Equal(expectedSpeed * PhysicsFixture.Step, body.Transform.Position.X, 1e-4f);
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 4f, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 4f)]
    [InlineData(6f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 2.4f, 3.2f)]
    public void An_explosion_pushes_away_with_linear_falloff(float x, float y, float upwards, float expectedX, float expectedY)
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var body = PhysicsFixture.Ball("piece", new Vector3(x, y, 0f)).GetComponent<Rigidbody>()!;

        // At distance 6 the body lies outside the radius of 5 and gets no push. The expected
        // speeds equal the impulses, so they count on a ball of mass 1.
        body.AddExplosionForce(10f, Vector3.Zero, 5f, upwards, ForceMode.Impulse);

        // Without the modifier: 10 × (1 − 3/5) = 4 along the line from the centre; the modifier 4 moves
        // the centre to (0, −4, 0), so the push tilts up (direction (3, 4)/5) while the fall-off keeps 0.4.
        Assert.Equal(expectedX, body.Velocity.X, 1e-3f);
        Assert.Equal(expectedY, body.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_body_kept_in_plane_ignores_z_velocity_unless_released()
    {
        Engine.Physics.Gravity = Vector3.Zero;
        var planar = PhysicsFixture.Ball("planar", new Vector3(0f, 0f, 1f)).GetComponent<Rigidbody>()!;
        var free = PhysicsFixture.Ball("free", new Vector3(5f, 0f, 1f)).GetComponent<Rigidbody>()!;
        free.KeepInPlane = false;

        // Both get the same push, so KeepInPlane is the only difference. The planar body must lose
        // the Z part yet stay at its own Z of 1, not return to 0; the free one travels 3 × 10
        // steps.
        planar.AddForce(new Vector3(1f, 0f, 3f), ForceMode.VelocityChange);
        free.AddForce(new Vector3(1f, 0f, 3f), ForceMode.VelocityChange);
        _fixture.Steps(10);

        Assert.Equal(1f, planar.Transform.Position.Z, 1e-5f);
        Assert.Equal(0f, planar.Velocity.Z);
        Assert.Equal(1f + 3f * 10 * PhysicsFixture.Step, free.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var body = PhysicsFixture.Ball("frozen", new Vector3(0f, 5f, 0f)).GetComponent<Rigidbody>()!;
        // Gravity is left on here, so it is the constraint that holds Y at 5. X is not frozen and
        // moves as usual.
        body.Constraints = RigidbodyConstraints.FreezePositionY;
        body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.VelocityChange);

        _fixture.Steps(10);

        Assert.Equal(5f, body.Transform.Position.Y, 1e-4f);
        Assert.Equal(2f * 10 * PhysicsFixture.Step, body.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Moving_a_dynamic_body_s_transform_teleports_it()
    {
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, 10f, 0f));
        // Gives the ball some downward speed before it is moved.
        _fixture.Steps(5);

        ball.Transform.Position = new Vector3(3f, 20f, 0f);
        _fixture.Steps(1);

        Assert.Equal(3f, ball.Transform.Position.X, 1e-4f);
        // The step after the move starts from the new place, so the ball may have fallen a little
        // below 20 but must not be pulled back to its old path near 10.
        Assert.InRange(ball.Transform.Position.Y, 19.9f, 20f);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_bodies()
    {
        var ball = PhysicsFixture.Ball("ball", new Vector3(0f, 10f, 0f));
        Time.TimeScale = 0f;

        _fixture.Steps(20);

        // Compared exactly: not even a tiny step of gravity may get through.
        Assert.Equal(10f, ball.Transform.Position.Y);
    }
}
