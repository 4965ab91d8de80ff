/*
 * Plays a real winning throw, advances with Next and checks that nothing of the finished level
 * leaks into the following one. The same ThrowDriver is used on both levels, so it must find the
 * new level's box and rope after the swap.
 */
using System.Numerics;
using Engine;
using RopeDelivery;

namespace Game.Tests.Gameplay;

public sealed class LevelSwapTests
{
    [Fact]
    public void After_a_delivery_and_Next_the_level_sent_away_no_longer_raises_the_win_and_the_next_level_takes_a_throw()
    {
        using var run = new GameplayRun(0);
        var driver = new ThrowDriver(run.Host);
        Assert.True(driver.WaitUntilReady());
        Assert.Equal(ThrowOutcome.Won, driver.Throw(new ThrowPlan(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f))));
        Assert.True(run.Until(() => run.CanvasChildActive(CanvasChildren.EndPanel), 3f));

        EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
        // A second is enough for the swap to finish and for a win raised late by the old level to
        // show up in the flags below.
        run.Seconds(1f);

        Assert.Equal(1, run.Storage.CurrentLevel);
        Assert.Equal("Level02", GameObject.FindWithTag(GameTags.Level)!.Name);
        Assert.False(run.Game.Win);
        Assert.False(run.Game.isGenerated);
        Assert.False(run.Game.CanShoot);
        Assert.False(run.CanvasChildActive(CanvasChildren.WinBanner));
        Assert.False(run.CanvasChildActive(CanvasChildren.EndPanel));

        Assert.True(driver.WaitUntilReady());
        // The outcome is left open on purpose of the check: only the launch matters, not where
        // this throw lands.
        driver.Throw(new ThrowPlan(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.3f)));
        Assert.True(run.Game.Launched, "the next level took no throw");
    }
}
