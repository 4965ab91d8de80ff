/*
 * Slings the box sideways on a level with lose zones and checks what follows a break: the banner,
 * the delayed end panel, the broken parcel's look and the replay of the same level. Each test
 * tries the plans in turn, each in a world of its own, and makes its checks on the first that
 * loses. It fails if none does, so it cannot pass without having seen a break.
 */
using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class BreakingTests
{
    // Level 3 has lose zones along both sides; a sideways sling sends the box into one of them.
    private const int GutterLevel = 2;

    /// <summary>
    /// In each plan the second point is 0.2 left of the first and 1.7 or 1.4 below it; the starting
    /// points lie on both sides of the box.
    /// </summary>
    private static readonly ThrowPlan[] SidewaysThrows =
    [
        new(new Vector2(0.3f, 0.9f), new Vector2(0.1f, -0.8f)),
        new(new Vector2(-0.3f, 0.9f), new Vector2(-0.5f, -0.8f)),
        new(new Vector2(0.4f, 0.6f), new Vector2(0.2f, -0.8f)),
        new(new Vector2(-0.4f, 0.6f), new Vector2(-0.6f, -0.8f)),
    ];

    [Fact]
    public void A_bad_throw_through_a_lose_zone_breaks_the_box_shows_the_banner_and_then_the_panel_after_half_a_second()
    {
        foreach (var plan in SidewaysThrows)
        {
            using var run = new GameplayRun(GutterLevel);
            var driver = new ThrowDriver(run.Host);
            Assert.True(driver.WaitUntilReady());
            driver.Throw(plan, untilBroken: true);
            if (!run.Game.Lose) continue;

            // Taken as soon as the throw ends, as the panel's delay is measured from here.
            var broke = Time.GameTime;
            Assert.True(run.CanvasChildActive(CanvasChildren.BrokenBanner));
            Assert.False(run.CanvasChildActive(CanvasChildren.EndPanel));
            Assert.Equal(GameTags.Broken, run.Box.GameObject.Tag);
            Assert.True(run.Game.GameOverTrigger);
            Assert.False(run.Game.Launched);
            // If the panel does not open within a second the time is NaN, which fails the range
            // check below; otherwise the delay may be one frame off half a second, about 0.483 to
            // 0.517.
            var panel = run.Until(() => run.CanvasChildActive(CanvasChildren.EndPanel), 1f) ? Time.GameTime : float.NaN;
            Assert.InRange(panel - broke, 0.5f - 1f / 60f, 0.5f + 1f / 60f);

            EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
            // After a loss, Next keeps the stored level, so the same one is played again.
            Assert.Equal(GutterLevel, run.Storage.CurrentLevel);
            Assert.False(run.CanvasChildActive(CanvasChildren.EndPanel));
            return;
        }
        Assert.Fail("none of the sideways throws broke the box");
    }

    [Fact]
    public void A_broken_box_shows_broken_outside_the_level_and_its_panel_reads_try_again_and_plays_the_level_again()
    {
        foreach (var plan in SidewaysThrows)
        {
            using var run = new GameplayRun(GutterLevel);
            var driver = new ThrowDriver(run.Host);
            Assert.True(driver.WaitUntilReady());
            // Found before the throw, while its renderers are still on, so that finding them off
            // later shows the break hid them.
            var parcel = run.Box.Transform.GetChild(run.Game.CurrentDeliveryNumber);
            Assert.All(parcel.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
            driver.Throw(plan, untilBroken: true);
            if (!run.Game.Lose) continue;

            var look = run.Box.GetComponent<BrokenBoxLook>()!.Look;
            Assert.NotNull(look);
            // Its own object, so the level's objects and their poses are as they were; it keeps up with the box.
            Assert.Null(look.Transform.Parent);
            Assert.True(look.Transform.ChildCount >= 6, "the broken parcel has too few pieces");
            Assert.All(parcel.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
            // Shorter than the panel's half second, so the look is compared with the box before
            // the panel opens.
            run.Seconds(0.3f);
            Assert.Equal(run.Box.Transform.Position, look.Transform.Position);
            Assert.True(run.Until(() => run.CanvasChildActive(CanvasChildren.EndPanel), 1f));
            var button = run.Canvas.Transform.GetChild(CanvasChildren.EndPanel).GetComponentInChildren<Text>()!;
            Assert.Equal(Game.Scenes.GameplayCanvas.TryAgainText, button.Content);

            EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
            // The look has no parent whose removal would take it along, so its own destruction is
            // awaited, for up to two seconds.
            Assert.True(run.Until(() => look.IsDestroyed, 2f), "the broken parcel outlived its level");
            Assert.Equal(GutterLevel, run.Storage.CurrentLevel);
            return;
        }
        Assert.Fail("none of the sideways throws broke the box");
    }
}
