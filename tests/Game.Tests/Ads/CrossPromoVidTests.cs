/*
 * Plays sessions of a promotion panel through PromotionRun, which is created for a given launch
 * number, takes one-letter steps through Do and exposes the panel state and the addresses opened.
 * The first test runs whole scripts of steps and expected states; the others look at the slide-in,
 * the two buttons that open the store, and the configured games with their files.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Ads;

public sealed class CrossPromoVidTests
{
    // Steps: L level loaded, S level started, W level won, F level failed with no continue left, C close button.
    // Each step is followed by the panel's state after it: + shown, - hidden.
    public static TheoryData<string, int, bool, string> Runs => new()
    {
        { "first launch: hidden until the third win", 1, false, "-L-SWL-SWL-SWL+S-L-" },
        { "first launch: hidden until the third failure", 1, false, "-L-SFL-SFL-SFL+" },
        { "first launch: wins and failures count apart", 1, false, "-SWL-SFL-SWL-SFL-SWL+" },
        { "first launch shown when asked to", 1, true, "+S-L-SWL-SWL-SWL+" },
        { "later launch: at every load until closed", 2, false, "+S-L+S-L+C-L-SWL-SWL-SWL+" },
        { "later launch: back after three failures once closed", 3, false, "+C-SFL-SFL-SFL+S-L+" },
        { "a close resets the counts", 2, false, "+SWSWC-L-SWL-SWL-SWL+" },
    };

    /// <summary>
    /// In the row about a close, two wins precede C and three more are needed afterwards; had the
    /// counts survived, the first win after the close would already have been the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_panel_shows_at_level_loads_by_launch_and_counts(string because, int launch, bool showOnFirstLaunch, string script)
    {
        using var run = new PromotionRun(launch, promo => promo.ShowOnFirstLaunch = showOnFirstLaunch);
        // The first sign describes the panel before any step, so the loop starts at index 1.
        Assert.True(run.PanelShown == (script[0] == '+'), $"{because}: at start");
        for (var i = 1; i < script.Length; i++)
        {
            // A sign checks and a letter acts, so "SWL+" performs three steps before its one
            // check.
            if (script[i] is '+' or '-')
            {
                Assert.True(run.PanelShown == (script[i] == '+'), $"{because}: after step {i} of {script}");
                continue;
            }
            run.Do(script[i]);
        }
    }

    [Fact]
    public void Two_level_loads_during_the_slide_start_one_slide_that_ignores_the_time_scale()
    {
        using var run = new PromotionRun(launch: 2);
        var card = run.Promo.m_Parent!;
        const float resting = PromotionCanvas.CardX;
        // The scene's own first level load slides the panel in.
        Assert.True(run.Host.RunUntil(() => !Tweens.IsTweening(card), maxSeconds: 1f));
        // The level is started once the first slide has ended, so the positions recorded below
        // belong to the slide that the resets begin.
        run.Do('S');
        var loads = new List<float>();
        for (var load = 0; load < 2; load++)
        {
            run.Game.ResetLevel();
            // A level load restarts game time; the slide must run even while a full-screen advert holds it at 0.
            Time.TimeScale = 0f;
            run.Host.Step();
            loads.Add(card.AnchoredPosition.X);
        }
        // The card travels from -resting to resting. A second slide started by the second load
        // would put the card back near its first position, so the growing value shows that the
        // first one went on.
        Assert.True(loads[0] > -resting && loads[0] < loads[1] && loads[1] < resting, $"slide positions {string.Join(", ", loads)}");
        // The time scale is still 0 here, so the slide has to finish on unscaled time.
        Assert.True(run.Host.RunUntil(() => !Tweens.IsTweening(card), maxSeconds: 1f));
        Assert.Equal(resting, card.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Play_and_a_tap_on_the_video_open_the_shown_game_and_stay_one_listener_each()
    {
        using var run = new PromotionRun(launch: 2);
        // Showing the panel three times would pile up listeners if each show added its own; the
        // counts of 1 below rule that out.
        for (var show = 0; show < 3; show++)
        {
            run.Do('S');
            run.Do('L');
        }
        var promo = run.Promo;
        var ad = promo.CurrentAd!;
        Assert.Equal(ad.VideoClip, promo.m_VideoPlayer!.Clip);
        Assert.Contains(promo.m_Promotext!.Content, PromotionCanvas.Captions);
        var videoButton = promo.m_VideoPlayer.GetComponent<Button>()!;
        Assert.Equal(1, promo.m_PlayBtn!.OnClick.ListenerCount);
        Assert.Equal(1, videoButton.OnClick.ListenerCount);

        promo.m_PlayBtn.OnClick.Invoke();
        videoButton.OnClick.Invoke();

        var listing = "https://play.google.com/store/apps/details?id=" + ad.AndroidAppID;
        // One entry per tap: the play button and the video lead to the same listing, and the panel
        // stays shown afterwards.
        Assert.Equal([listing, listing], run.Opened);
        Assert.True(run.PanelShown);
    }

    [Fact]
    public void Each_promoted_game_has_a_store_id_and_a_clip_with_its_poster()
    {
        using var run = new PromotionRun(launch: 1);
        var ads = run.Promo.m_AdConfigs;
        Assert.True(ads.Length >= 3, $"{ads.Length} promoted games");
        foreach (var ad in ads)
        {
            Assert.True(ad.Android && ad.AndroidAppID.Length > 0, ad.Name);
            // Clip paths in the configuration are relative to the resource root.
            var clip = Path.Combine(Resources.Root, ad.VideoClip);
            Assert.True(File.Exists(clip), clip);
            // The poster shares the clip's folder and name, with .png as its extension.
            Assert.True(File.Exists(Path.ChangeExtension(clip, ".png")), clip);
        }
    }
}
