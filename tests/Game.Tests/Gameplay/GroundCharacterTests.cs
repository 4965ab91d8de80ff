/*
 * Drives the first level's ground character through picking the box up again, after weak scripted
 * throws and after the box is put against a side wall. The tests watch the box's IsKinematic flag,
 * which is true in the hands and false in flight, together with the game flags GoGrab, CanHold3
 * and CanShoot. Each test waits until a throw can be made before touching the box, because only
 * then is it held and at its starting height.
 */
using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class GroundCharacterTests
{
    private const float Frame = 1f / 60f;

    // The first level starts the box in the ground character's hands; these throws are too weak to
    // carry it out of the catch volume, so it drops back onto the floor at the character's feet.
    [Theory]
    [InlineData(0.8f, 0f, 0.6f, -0.2f)]
    [InlineData(0.1f, 0.9f, 0f, 0.8f)]
    public void A_weak_throw_that_falls_back_into_the_volume_is_picked_up_again_once_the_box_rests(float placeX, float placeY, float dragX, float dragY)
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        var man = EngineObject.FindFirstObjectByType<DeliveryMan>()!;
        var volume = man.GetComponent<BoxCollider>()!;
        var body = run.Box.Rb!;
        var released = false;
        var stayedInside = true;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(placeX, placeY), new Vector2(dragX, dragY))))
        {
            run.Host.Step();
            // The box is kinematic while held, so the first frame in which it is not proves that
            // the throw let go of it.
            released |= !body.IsKinematic;
            // One frame outside the volume turns this false for good, which rules out a throw that
            // leaves and comes back.
            stayedInside &= volume.Bounds.Contains(run.Box.Transform.Position);
        }

        Assert.True(released && stayedInside, "the throw did not drop the box back into the volume");
        Assert.Equal(ThrowOutcome.Held, driver.Outcome);
        Assert.True(body.IsKinematic && run.Game.CanShoot && run.Game.CanHold3);
        Assert.Equal(man.DeliveryStartPos!.Transform.Position.Y, run.Box.Transform.Position.Y, 2);
        Assert.True(driver.WaitUntilReady(1f), "no second throw can be made");
    }

    [Fact]
    public void The_box_resting_in_the_volume_is_grabbed_when_the_fetch_order_comes_and_keeps_the_freeze_and_lift_timings()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        var body = run.Box.Rb!;
        float? order = null, grabbed = null, frozen = null, lifted = null;
        var resting = 0f;
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(0.8f, 0f), new Vector2(0.6f, -0.2f))))
        {
            run.Host.Step();
            var game = run.Game;
            // Each ??= keeps the first time its condition held, and each stage needs the one
            // before it: order, contact, freeze, lift. The flag alone is not enough for the order,
            // as the box must also be loose.
            order ??= game.GoGrab && !body.IsKinematic ? Time.GameTime : null;
            grabbed ??= order is not null && game.CanHold3 ? Time.GameTime : null;
            if (frozen is null && grabbed is not null && body.IsKinematic)
            {
                frozen = Time.GameTime;
                // The height at the freeze is the reference for the lift, which counts as begun
                // once the box is more than 0.001 away from it.
                resting = run.Box.Transform.Position.Y;
            }
            lifted ??= frozen is not null && MathF.Abs(run.Box.Transform.Position.Y - resting) > 1e-3f ? Time.GameTime : null;
        }
        Assert.NotNull(lifted);
        // States are seen only once per frame, so each delay is given a frame of slack: 0.06 s may
        // read as about 0.043 to 0.077. The lift gets two frames above, because it must also have
        // moved the box measurably.
        Assert.InRange(grabbed!.Value - order!.Value, 0f, Frame);
        Assert.InRange(frozen!.Value - grabbed.Value, 0.06f - Frame, 0.06f + Frame);
        Assert.InRange(lifted.Value - frozen.Value, 0.4f - Frame, 0.4f + 2 * Frame);
    }

    // A sideways throw used to leave the box in the ground character's hands against a side wall,
    // where the rope cannot be placed beside it: the character now carries it back before lifting it.
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_box_fetched_from_against_a_side_wall_is_carried_back_to_where_it_can_be_thrown(float side)
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        var body = run.Box.Rb!;
        body.IsKinematic = false;
        // One radius in from the wall's inner face puts the box in touch with the wall, on the
        // right for side 1 and on the left for side -1.
        run.Box.Transform.Position = new Vector3(side * (LevelBuilder.SideWallInnerX - BoxBuilder.Radius), 0.6f, 0f);
        body.Velocity = Vector3.Zero;

        Assert.True(run.Until(() => run.Game.GoGrab, 3f), "the ground character was not sent for the box");
        var man = EngineObject.FindFirstObjectByType<DeliveryMan>()!;
        // Readiness alone could come before the lift has ended, and the position read next must be
        // the final one in the hands.
        Assert.True(run.Until(() => ThrowDriver.Ready() && MathF.Abs(run.Box.Transform.Position.Y - man.DeliveryStartPos!.Transform.Position.Y) < 0.01f, 5f),
            "the box was not lifted back into the hands");
        var held = run.Box.Transform.Position;
        // Back where the first level starts the box, in the middle of the floor.
        Assert.Equal(0f, held.X, 2);
        var farthest = 0f;
        // The rope is placed on the side away from the wall and dragged towards it: for side 1
        // from x = -3 to x = 3.
        foreach (var _ in driver.Throwing(new ThrowPlan(new Vector2(-side * 3f, 0.2f), new Vector2(side * 3f, -0.4f))))
        {
            run.Host.Step();
            // The largest distance is kept rather than the last, since the box may be back in the
            // hands when the throw ends.
            farthest = MathF.Max(farthest, Vector3.Distance(held, run.Box.Transform.Position));
        }
        Assert.True(farthest > 1f, $"the strongest throw moved the box only {farthest:0.00}");
    }
}
