using System.Numerics;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class AimLineTests
{
    [Fact]
    public void The_aim_line_shows_while_the_pin_is_held_until_the_first_launch()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(run.Game.CanShowLine);
        Assert.True(driver.WaitUntilReady());
        int held = 0, shown = 0, shownAfterRelease = 0;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f))))
        {
            run.Host.Step();
            var line = run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true };
            if (!run.Game.CanGrab)
            {
                if (line) shownAfterRelease++;
                continue;
            }
            held++;
            if (line) shown++;
        }
        Assert.True(held > 10);
        // The line comes on once the placed rope has started, a frame after the press.
        Assert.InRange(shown, held - 2, held);
        Assert.Equal(0, shownAfterRelease);
        Assert.False(run.Game.CanShowLine);
    }

    private const float AimToleranceDegrees = 20f;

    // Slings across the box to either side: the box flies off up and to the left or to the right.
    [Theory]
    [InlineData(-1.7f, 0.2f, 1.5f, -0.2f)]
    [InlineData(1.7f, 0.2f, -1.5f, -0.2f)]
    public void The_aim_line_points_where_the_launch_sends_the_box(float placeX, float placeY, float dragX, float dragY)
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        var body = run.Box.Rb!;
        Vector3? aim = null, held = null;
        var flight = Vector3.Zero;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(placeX, placeY), new Vector2(dragX, dragY))))
        {
            run.Host.Step();
            if (run.Game.CurrentRopeController is CursorController rope && DeliveryController.AimLine(rope) is { Enabled: true } line)
            {
                aim = line.GetPosition(1) - line.GetPosition(0);
                held = run.Box.Transform.Position;
            }
            // The launch's own push: the fastest the box goes before it is well clear of the hands.
            if (held is { } start && !body.IsKinematic && Vector3.Distance(start, run.Box.Transform.Position) < 1.5f && body.Velocity.Length() > flight.Length())
                flight = body.Velocity;
        }
        Assert.NotNull(aim);
        Assert.InRange(Degrees(aim.Value, flight), 0f, AimToleranceDegrees);
    }

    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
