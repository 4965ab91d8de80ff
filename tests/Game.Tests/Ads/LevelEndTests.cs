/*
 * Checks what the level-end banners trigger: an interstitial on a win or a loss, and a point and a
 * treasure hunt key on a win only. LevelEndRun supplies the scene and a loopback backend, and
 * Deliver must be called once per expected reply, since a reply takes effect in the frame that
 * hands it over.
 */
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
        // Stepping 20 frames without a new request shows that no credit is merely late.
        run.Settle();

        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(0, run.Credits);
        Assert.Equal(0, await run.ServerPointsAsync());
        Assert.Equal(0, run.Controller.Totalsats);
        // Three is the count before any win; the winning test sees it rise to 4 and then 5.
        Assert.Equal(3, run.Hunt.keyCount);
    }

    [Fact]
    public async Task A_level_played_to_a_win_asks_for_an_interstitial_then_credits_one_point_and_the_header_shows_the_servers_balance()
    {
        var plans = Autopilot.PlanLevel(0);
        await using var run = await LevelEndRun.StartAsync();
        var driver = new ThrowDriver(run.Host);

        foreach (var plan in plans)
        {
            Assert.True(driver.WaitUntilReady());
            driver.Throw(plan);
        }
        Assert.True(run.Game.Win);
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, 3f));
        Assert.Equal(0f, Time.TimeScale);
        // "addPoint", then the "getPoints" it starts.
        run.Deliver(1);
        run.Deliver(1);

        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(1, run.Credits);
        // The advert must be logged before the credit.
        Assert.True(run.LogLines.FindIndex(l => l.StartsWith("House advert shown: Interstitial")) < run.LogLines.IndexOf("ADD"));
        Assert.Equal(1, await run.ServerPointsAsync());
        Assert.Equal(1, run.Controller.Totalsats);
        Assert.Equal(4, run.Hunt.keyCount);
        run.Host.Step();
        Assert.Equal(PlayfabGameController.SatsText(1), run.BalanceLine);

        AdSdk.ShowingAd!.Close();
        run.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
        // Switching the banner off and on triggers its level-end component again without replaying
        // the level.
        run.WinScreen.SetActive(false);
        run.WinScreen.SetActive(true);
        run.Deliver(1);
        run.Deliver(1);

        Assert.Equal(2, run.InterstitialsShown);
        Assert.Equal(2, run.Credits);
        Assert.Equal(2, await run.ServerPointsAsync());
        Assert.Equal(5, run.Hunt.keyCount);
        run.Host.Step();
        Assert.Equal(PlayfabGameController.SatsText(2), run.BalanceLine);
    }
}
