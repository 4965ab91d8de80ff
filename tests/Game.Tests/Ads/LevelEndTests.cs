using Engine;
using Engine.Ads;
using RopeDelivery;

namespace Game.Tests.Ads;

public sealed class LevelEndTests
{
    [Fact]
    public async Task A_broken_box_asks_for_one_interstitial_and_credits_nothing()
    {
        await using var run = await LevelEndRun.StartAsync();

        run.LossScreen.SetActive(true);
        run.Settle();

        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(0, run.Controller.Outbox.Count);
        Assert.Equal(0, await run.ServerPointsAsync());
        Assert.Equal(0, run.Controller.Totalsats);
        Assert.Equal(3, run.Hunt.keyCount);
    }

    [Fact]
    public async Task A_level_played_to_a_win_asks_for_an_interstitial_then_its_sat_is_pending_at_once_and_verified_within_seconds()
    {
        // Planned first: planning plays in worlds of its own, and a new world replaces the run's.
        var plans = Autopilot.PlanRun(0, 1, AutopilotWorld.DefaultScreen);
        await using var run = await LevelEndRun.StartAsync();
        PlayLevel(run, plans[0]);
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, 3f));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(4, run.Hunt.keyCount);

        // The recorded attempt goes out at once and the header says it is waiting for the server.
        run.StepUntil(() => run.Controller.Outbox.Count == 0 && run.Controller.Pending.Count == 1, TimeSpan.FromSeconds(20), "the credit's arrival");
        Assert.Equal(0, await run.ServerPointsAsync());
        Assert.Contains("+1 pending", run.Header.MenuPendingTxt!.Content);

        // The server replays it; the sat is credited no sooner than the level took to play.
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await run.ServerPointsReachAsync(1, TimeSpan.FromSeconds(30));
        run.StepUntil(() => run.Controller.Totalsats == 1, TimeSpan.FromSeconds(20), "the verified balance in the game");
        run.Host.Step();
        Assert.Equal(PlayfabGameController.SatsText(1), run.BalanceLine);

        // The win screen shown again hands over the same recorded attempt: the server keeps the one credit.
        AdSdk.ShowingAd?.Close();
        run.WinScreen.SetActive(false);
        run.WinScreen.SetActive(true);
        run.StepUntil(() => run.Controller.Outbox.Count == 0, TimeSpan.FromSeconds(20), "the second send");
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        run.StepUntil(() => run.Controller.Pending.Count == 0, TimeSpan.FromSeconds(20), "no credit waiting");
        Assert.Equal(1, await run.ServerPointsAsync());
    }

    [Fact]
    public async Task Two_levels_won_one_after_another_credit_one_sat_each()
    {
        var plans = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen);
        await using var run = await LevelEndRun.StartAsync();
        PlayLevel(run, plans[0]);
        // NEXT is pressed once the end panel is up, after the advert.
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, 3f));
        AdSdk.ShowingAd!.Close();
        var levels = EngineObject.FindFirstObjectByType<LevelManager>()!;
        Assert.True(run.Host.RunUntil(() => levels.NextButton!.ActiveInHierarchy, 5f));
        levels.Next();
        PlayLevel(run, plans[1]);

        run.StepUntil(() => run.Controller.Outbox.Count == 0, TimeSpan.FromSeconds(20), "both credits' arrival");
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(2));
        await run.ServerPointsReachAsync(2, TimeSpan.FromSeconds(30));
        run.StepUntil(() => run.Controller.Totalsats == 2, TimeSpan.FromSeconds(20), "the verified balance in the game");
    }

    // Plays the level from its spawn with the autopilot's throws for it.
    private static void PlayLevel(LevelEndRun run, List<ThrowPlan> plans)
    {
        var driver = new ThrowDriver(run.Host);
        foreach (var plan in plans)
        {
            Assert.True(driver.WaitUntilReady());
            if (driver.Throw(plan) == ThrowOutcome.Won) break;
        }
        Assert.True(run.Game.Win, "the level was not won");
        Assert.True(run.Host.RunUntil(() => run.WinScreen.ActiveSelf, 3f), "the win banner did not show");
    }
}
