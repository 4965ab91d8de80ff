/*
 * Tests single level pieces in a small PieceScene, where the box drops from a height of 4 at x = 0
 * onto whatever the build callback placed. The callback runs inside the scene's constructor, so
 * pieces are handed out through captured locals that are set before the first assert. Short delays
 * are timed either by StepProbe, in physics steps, or by TimeWhen, in frames. Obstacles stand at x
 * = 4, clear of the falling box, and are checked against the game clock.
 */
using System.Numerics;
using Engine;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Gameplay;

public sealed class PiecesTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("DeliveryMan1")]
    [InlineData("DeliveryMan2")]
    [InlineData("DeliveryMan3")]
    public void A_catcher_holds_the_box_for_0_08_s_before_freezing_it_and_lifting_it_to_the_hold_point(string kind)
    {
        DeliveryCharacter catcher = null!;
        StepProbe held = null!, frozen = null!;
        using var scene = new PieceScene((level, box) =>
        {
            catcher = CharacterBuilder.Build(level, kind, Vector3.Zero, box);
            var game = Singleton<GameManager>.Instance!;
            held = level.GameObject.AddComponent<StepProbe>();
            // The three kinds do not share one hold flag, so any of the three starts the clock and
            // one test serves them all.
            held.Condition = () => game.CanHold || game.CanHold2 || game.CanHold4;
            frozen = level.GameObject.AddComponent<StepProbe>();
            frozen.Condition = () => game.CanShoot;
        });
        scene.TimeWhen(() => frozen.SeenAt is not null);
        // Both times are physics-step times, which allows a match to three decimals instead of a
        // frame of slack.
        Assert.Equal(0.08f, frozen.SeenAt!.Value - held.SeenAt!.Value, 3);
        Assert.True(scene.Box.Rb!.IsKinematic);
        scene.Host.RunSeconds(0.35f);
        Assert.Equal(catcher.DeliveryStartPos!.Transform.Position.Y, scene.Box.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_ground_character_freezes_the_box_after_0_06_s_and_lifts_it_0_4_s_later()
    {
        using var scene = new PieceScene((level, box) => CharacterBuilder.Build(level, "DeliveryMan", Vector3.Zero, box));
        var contact = scene.TimeWhen(() => scene.Game.CanHold3);
        // CanShoot is already set at contact, before the freeze, so it cannot serve as the freeze
        // mark here as it does for the catchers.
        Assert.True(scene.Game.CanShoot);
        var frozen = scene.TimeWhen(() => scene.Box.Rb!.IsKinematic);
        Assert.InRange(frozen - contact, 0.06f - Frame, 0.06f + Frame);
        var resting = scene.Box.Transform.Position.Y;
        // The extra frame of slack in the next line covers the time the lift needs to move the box
        // by more than 0.001.
        var lift = scene.TimeWhen(() => MathF.Abs(scene.Box.Transform.Position.Y - resting) > 1e-3f);
        Assert.InRange(lift - frozen, 0.4f - Frame, 0.4f + 2 * Frame);
    }

    [Fact]
    public void The_customer_takes_the_box_once_and_shows_effects_banner_and_panel_on_schedule()
    {
        Client client = null!;
        using var scene = new PieceScene((level, box) => client = CustomerBuilder.Build(level, Vector3.Zero, box));
        var taken = scene.TimeWhen(() => scene.Game.Win);
        Assert.True(scene.Box.Rb!.IsKinematic);
        Assert.True(scene.Game.CanShoot && scene.Game.isGenerated);
        var effects = scene.TimeWhen(() => client.FX2!.ActiveSelf && client.FX3!.ActiveSelf);
        var banner = scene.TimeWhen(() => scene.CanvasChild(CanvasChildren.WinBanner));
        // The banner comes 0.3 s after the box is taken and the panel after 2 s, so the panel must
        // still be hidden here.
        Assert.False(scene.CanvasChild(CanvasChildren.EndPanel));
        var panel = scene.TimeWhen(() => scene.CanvasChild(CanvasChildren.EndPanel));
        Assert.InRange(effects - taken, 0.1f - Frame, 0.1f + Frame);
        Assert.InRange(banner - taken, 0.3f - Frame, 0.3f + Frame);
        Assert.InRange(panel - taken, 2f - Frame, 2f + Frame);

        // Taken once: a box nudged in the hands is not frozen and moved again.
        var nudged = scene.Box.Transform.Position + new Vector3(0.3f, 0f, 0f);
        scene.Box.Transform.Position = nudged;
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(nudged, scene.Box.Transform.Position);
    }

    [Fact]
    public void A_lose_zone_disarms_at_start_and_arms_for_good_once_the_box_enters()
    {
        using var scene = new PieceScene((level, _) =>
        {
            var zone = Shapes.Node(level, "LoseZone", new Vector3(0f, 2f, 0f));
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f, 0.5f, 2f);
            trigger.IsTrigger = true;
            // The callback after this one sets CanLose before the level is built; without that,
            // the disarming at start could not be told from the flag's default.
            zone.AddComponent<Lose>();
        }, game => game.CanLose = true);
        scene.Host.Step();
        Assert.False(scene.Game.CanLose);
        scene.TimeWhen(() => scene.Game.CanLose);
        // The zone reaches from 1.75 to 2.25 in height, so a box below 1 has fallen on past it and
        // the flag must have stayed set.
        scene.TimeWhen(() => scene.Box.Transform.Position.Y < 1f);
        Assert.True(scene.Game.CanLose);
    }

    // Loop length D, the collider switching on at √(0.3·D) and off at the loop's end.
    [Theory]
    [InlineData(0, 6.6f)]
    [InlineData(1, 2.9f)]
    public void A_rotating_obstacle_is_solid_from_the_swing_out_to_the_end_of_each_loop(int pattern, float loop)
    {
        BoxCollider collider = null!;
        using var scene = new PieceScene((level, _) =>
        {
            ObstacleBuilder.Build(level, new ObstacleData { Kind = "Rotating", X = 4f, Y = 4f, EndAngle = 90f });
            collider = level.Find("RotatingObstacle")!.GetComponent<BoxCollider>()!;
        }, game => game.ObstaclePatternNum = pattern);
        // For a loop of 6.6 s this is √1.98, about 1.41 s; for 2.9 s it is √0.87, about 0.93 s.
        var on = MathF.Sqrt(0.3f * loop);
        // The second pass starts one loop later and shows that the collider goes off again when
        // the loop restarts.
        foreach (var start in new[] { 0f, loop })
        {
            // Samples lie 0.05 s, or three frames, to either side of each switch, so rounding to
            // whole frames cannot decide the result.
            scene.Host.RunUntil(() => Time.GameTime >= start + on - 0.05f, loop + 1f);
            Assert.False(collider.Enabled);
            scene.Host.RunUntil(() => Time.GameTime >= start + on + 0.05f, 1f);
            Assert.True(collider.Enabled);
            scene.Host.RunUntil(() => Time.GameTime >= start + loop - 0.05f, loop);
            Assert.True(collider.Enabled);
        }
    }

    // Loop length D; the hold at the far end spans timeline [0.6, 0.6 + hold], reached at √(t·D).
    [Theory]
    [InlineData(0, 2.9f, 2f)]
    [InlineData(1, 3.9f, 3f)]
    public void A_sliding_obstacle_holds_at_its_far_end_and_loops_back_to_its_start(int pattern, float loop, float hold)
    {
        Transform block = null!;
        using var scene = new PieceScene((level, _) =>
        {
            ObstacleBuilder.Build(level, new ObstacleData { Kind = "Sliding", X = 4f, Y = 4f, SlideX = -2f });
            block = level.Find("SlidingObstacle")!;
        }, game => game.ObstaclePatternNum = pattern);
        var start = new Vector3(4f, 4f, 0f);
        var end = new Vector3(2f, 4f, 0f);
        // Aims at the middle of the hold. For pattern 0 that is timeline 1.6, reached at √(1.6 ·
        // 2.9), about 2.15 s; for pattern 1 it is 2.1, reached at √(2.1 · 3.9), about 2.86 s.
        scene.Host.RunUntil(() => Time.GameTime >= MathF.Sqrt((0.6f + hold * 0.5f) * loop), loop);
        // SlideX is relative, so the far end is 4 - 2 = 2, and during the hold the block sits
        // there exactly.
        Assert.Equal(end, block.Position);
        scene.Host.RunUntil(() => Time.GameTime >= loop + 0.05f, loop);
        // The new loop is already 0.05 s old, so the block may have begun to move and only needs
        // to be near its start.
        Assert.True(Vector3.Distance(start, block.Position) < 0.05f, $"{block.Position} is not back at the start");
    }
}
