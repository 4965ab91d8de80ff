using System.Numerics;
using Engine;
using Engine.Ads;
using Game.Scenes;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Ads;

public sealed class LevelEndTests
{
    // Long enough for the end-of-level panel to come up after the win and leave the win its first moments.
    private const float PanelWaitSeconds = 5f;

    [Fact]
    public async Task A_loss_panel_reads_try_again_asks_for_one_interstitial_and_credits_nothing()
    {
        await using var run = await LevelEndRun.StartAsync();

        // As a broken box shows them: the banner, then the panel.
        run.LossScreen.SetActive(true);
        run.Host.RunSeconds(0.5f);
        Assert.Equal(0, run.InterstitialsShown);
        run.EndPanel.SetActive(true);
        run.Settle();

        Assert.Equal(GameplayCanvas.TryAgainText, run.EndButtonLabel);
        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(0, run.Controller.Outbox.Count);
        Assert.Equal(0, await run.ServerPointsAsync());
        Assert.Equal(0, run.Controller.Totalsats);
        Assert.Equal(3, run.Hunt.keyCount);
    }

    [Fact]
    public async Task A_won_level_has_the_banner_and_the_flying_sat_on_screen_for_1_5_s_before_the_advert_and_its_sat_pending_at_once_then_verified()
    {
        var plans = Autopilot.PlanLevel(0);
        await using var run = await LevelEndRun.StartAsync();
        PlayLevel(run, plans);

        Assert.True(run.Host.RunUntil(() => run.WinScreen.ActiveSelf, 1f));
        var bannerAt = Time.GameTime;
        var flyer = EngineObject.FindFirstObjectByType<SatFlyer>()!;
        Assert.True(flyer.Flying && flyer.IntoHeader, "the won sat is not on its way to the header");
        // The pill breathes, so its middle moves a little.
        Assert.InRange(Vector2.Distance(PillCentre(run), flyer.Destination), 0f, 6f);
        // The banner hands the recorded attempt over at once: it waits in the outbox until the server has it.
        Assert.True(run.Controller.Outbox.Count == 1 || run.Controller.Pending.Count == 1, "the won level's credit was not handed over");
        Assert.Equal(0, run.InterstitialsShown);
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, PanelWaitSeconds));
        // Game time stands still from the frame the advert came up in.
        var advertAt = Time.GameTime;

        Assert.InRange(advertAt - bannerAt, LevelEndPanel.WinFirstSeconds, PanelWaitSeconds);
        Assert.True(run.EndPanel.ActiveSelf);
        Assert.Equal(GameplayCanvas.NextText, run.EndButtonLabel);
        Assert.False(flyer.Flying, "the sat was still flying when the advert covered it");
        Assert.Equal(0f, Time.TimeScale);
        run.Host.Step();
        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(4, run.Hunt.keyCount);

        // The server has the attempt and the header says it is waiting for its check.
        run.StepUntil(() => run.Controller.Outbox.Count == 0 && run.Controller.Pending.Count == 1, TimeSpan.FromSeconds(20), "the credit's arrival");
        Assert.Equal(0, await run.ServerPointsAsync());
        Assert.Contains("+1 pending", run.Header.MenuPendingTxt!.Content);

        // The server replays it; the sat is credited no sooner than the level took to play.
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await run.ServerPointsReachAsync(1, TimeSpan.FromSeconds(30));
        run.StepUntil(() => run.Controller.Totalsats == 1, TimeSpan.FromSeconds(20), "the verified balance in the game");
        run.Host.Step();
        Assert.Equal(PlayfabGameController.SatsText(1), run.BalanceLine);

        // The win shown again hands over the same recorded attempt: the server keeps its one credit, and the advert
        // was the panel's, so it stays one.
        AdSdk.ShowingAd!.Close();
        run.Host.RunFrames(2);
        Assert.Equal(1f, Time.TimeScale);
        run.WinScreen.SetActive(false);
        run.WinScreen.SetActive(true);
        run.StepUntil(() => run.Controller.Outbox.Count == 0, TimeSpan.FromSeconds(20), "the second send");
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(1));
        run.StepUntil(() => run.Controller.Pending.Count == 0, TimeSpan.FromSeconds(20), "no credit waiting");
        Assert.Equal(1, await run.ServerPointsAsync());
        Assert.Equal(1, run.InterstitialsShown);
        Assert.Equal(5, run.Hunt.keyCount);
    }

    [Fact]
    public async Task Two_levels_won_one_after_another_credit_one_sat_each()
    {
        var plans = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen);
        await using var run = await LevelEndRun.StartAsync();
        PlayLevel(run, plans[0]);
        // NEXT is pressed once the end panel is up, after the advert.
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, PanelWaitSeconds));
        AdSdk.ShowingAd!.Close();
        Assert.True(run.Host.RunUntil(() => run.EndPanel.ActiveSelf, PanelWaitSeconds));
        EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
        PlayLevel(run, plans[1]);
        Assert.True(run.Host.RunUntil(() => run.WinScreen.ActiveSelf, 1f));

        run.StepUntil(() => run.Controller.Outbox.Count == 0, TimeSpan.FromSeconds(20), "both credits' arrival");
        run.Backend.Clock.Advance(TimeSpan.FromMinutes(2));
        await run.ServerPointsReachAsync(2, TimeSpan.FromSeconds(30));
        run.StepUntil(() => run.Controller.Totalsats == 2, TimeSpan.FromSeconds(20), "the verified balance in the game");
    }

    [Fact]
    public async Task An_end_panel_up_as_soon_as_the_banner_still_asks_for_the_advert_only_1_5_s_after_the_win()
    {
        var plans = Autopilot.PlanLevel(0);
        await using var run = await LevelEndRun.StartAsync();
        PlayLevel(run, plans);
        Assert.True(run.Host.RunUntil(() => run.WinScreen.ActiveSelf, 1f));
        var bannerAt = Time.GameTime;

        run.EndPanel.SetActive(true);
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, PanelWaitSeconds));

        Assert.InRange(Time.GameTime - bannerAt, LevelEndPanel.WinFirstSeconds, LevelEndPanel.WinFirstSeconds + 0.05f);
    }

    // The remote minimum interval (none fetched: the default), the seconds spent on the first level's end panel, and
    // whether the second level's end gets an advert. The second level itself takes some 15 s from the button.
    public static TheoryData<string?, float, bool> Intervals => new()
    {
        { null, 20f, false },
        { null, 85f, true },
        { "25", 20f, true },
        { "600", 85f, false },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public async Task The_next_level_end_gets_an_advert_only_once_the_minimum_interval_has_passed_since_the_last(string? remote, float linger, bool advert)
    {
        var plans = Autopilot.PlanRun(0, 2, AutopilotWorld.DefaultScreen);
        await using var run = await LevelEndRun.StartAsync();
        if (remote is not null)
            RemoteSettingsManager.Instance!.ReportFetchCompleted(true, new Dictionary<string, string> { [RemoteValues.InterstitialMinIntervalKey] = remote });

        PlayLevel(run, plans[0]);
        Assert.True(run.Host.RunUntil(() => AdSdk.ShowingAd is not null, PanelWaitSeconds));
        AdSdk.ShowingAd!.Close();
        run.Host.RunSeconds(linger);
        EngineObject.FindFirstObjectByType<LevelManager>()!.Next();
        PlayLevel(run, plans[1]);
        Assert.True(run.Host.RunUntil(() => run.EndPanel.ActiveSelf, PanelWaitSeconds));
        run.Host.RunSeconds(LevelEndPanel.WinFirstSeconds + 0.5f);

        Assert.Equal(advert ? 2 : 1, run.InterstitialsShown);
        Assert.Equal(advert, AdSdk.ShowingAd is not null);
    }

    private static void PlayLevel(LevelEndRun run, List<ThrowPlan> plans)
    {
        var driver = new ThrowDriver(run.Host);
        foreach (var plan in plans)
        {
            Assert.True(driver.WaitUntilReady());
            driver.Throw(plan);
        }
        Assert.True(run.Game.Win, "the planned throws did not win");
    }

    private static Vector2 PillCentre(LevelEndRun run)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        run.Header.GetComponent<RectTransform>()!.GetCanvasCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
