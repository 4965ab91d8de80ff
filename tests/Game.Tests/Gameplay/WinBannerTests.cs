/*
 * Plays the two levels of a planned run throw by throw and watches the win banner after each. Each
 * pass waits for the banner, checks its fade and waits for the end panel before moving on, so a
 * banner still opaque from the first win fails the second pass.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class WinBannerTests
{
    [Fact]
    public void The_win_banner_comes_up_afresh_on_every_win_of_a_run()
    {
        var run = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen);
        using var game = new GameplayRun(0);
        var driver = new ThrowDriver(game.Host);
        // Looked up once and read in both levels, so the banner object has to survive the change
        // of level.
        var banner = game.Canvas.Transform.GetChild(CanvasChildren.WinBanner).GetComponent<Image>()!;
        var levels = EngineObject.FindFirstObjectByType<LevelManager>()!;

        foreach (var plans in run)
        {
            foreach (var plan in plans)
            {
                Assert.True(driver.WaitUntilReady());
                driver.Throw(plan);
            }
            Assert.True(game.Until(() => banner.GameObject.ActiveSelf, 1f), "no banner after the win");
            // It fades in from clear each time, and is fully up within a quarter of a second.
            Assert.InRange(banner.Alpha, 0f, 0.5f);
            game.Seconds(0.25f);
            Assert.Equal(1f, banner.Alpha);
            Assert.True(game.Until(() => game.CanvasChildActive(CanvasChildren.EndPanel), 3f));
            levels.Next();
        }
    }
}
