/*
 * Drives the promotion panel through game events with a PromotionRun and checks when it shows, how
 * its card slides in and what its buttons open. Runs holds scripts for the show-and-hide rules,
 * which one theory plays character by character. Other tests use the same one-letter steps to
 * bring the panel up, or read the promoted games' settings directly. Each test makes its own run
 * and disposes it at the end.
 */
using Engine;
using RopeDelivery;

namespace Game.Tests.Ads;

public sealed class CrossPromoVidTests
{
    // Steps: L level loaded, S level started, W level won, F level failed with no continue left, E the end screen's
    // button shown, H hidden, C close button. Each step is followed by the panel's state after it: + shown, - hidden.
    public static TheoryData<string, int, bool, string> Runs => new()
    {
        { "first launch: hidden until the third win's end screen", 1, false, "-L-SWE-HL-SWE-HL-SW-E+H-L-" },
        { "first launch: hidden until the third failure's end screen", 1, false, "-L-SFE-HL-SFE-HL-SFE+H-" },
        { "first launch: wins and failures count apart", 1, false, "-SWE-HL-SFE-HL-SWE-HL-SFE-HL-SWE+" },
        { "first launch shown when asked to, from the first end screen", 1, true, "-L-SWE+H-L-SFE+" },
        { "later launch: never at the start or a load, at every end screen until closed", 2, false, "-L-S-WE+H-L-SFE+C-HL-SWE-HL-SWE-HL-SWE+" },
        { "later launch: back after three failures once closed", 3, false, "-SFE+C-HL-SFE-HL-SFE-HL-SFE+HL-SWE+" },
        { "a level load or start puts it away", 2, false, "-SWE+L-E-HSWE+S-" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_panel_shows_only_with_an_end_screen_by_launch_and_counts(string because, int launch, bool showOnFirstLaunch, string script)
    {
        using var run = new PromotionRun(launch, promo => promo.ShowOnFirstLaunch = showOnFirstLaunch);
        Assert.True(run.PanelShown == (script[0] == '+'), $"{because}: at start");
        // The first character is the state before any step; after it letters act and signs check,
        // so several letters may pass unchecked. "-SFE+C-" starts hidden, fails a level, expects
        // the panel at the end screen, closes it and expects it gone.
        for (var i = 1; i < script.Length; i++)
        {
            if (script[i] is '+' or '-')
            {
                // The number reported is the sign's index in the script: a failure at the plus of
                // "-SWE+" reads as step 4.
                Assert.True(run.PanelShown == (script[i] == '+'), $"{because}: after step {i} of {script}");
                continue;
            }
            run.Do(script[i]);
        }
    }

    [Fact]
    public void At_an_end_screen_the_card_slides_in_from_beyond_the_edge_even_while_game_time_is_held()
    {
        using var run = new PromotionRun(launch: 2);
        var card = run.Promo.m_Parent!;
        const float resting = PromotionCanvas.CardX;
        run.Do('S');
        run.Do('W');
        // A full-screen advert may hold game time at 0 at the level's end; the slide runs on.
        Time.TimeScale = 0f;
        run.Do('E');
        var positions = new List<float>();
        for (var frame = 0; frame < 3; frame++)
        {
            positions.Add(card.AnchoredPosition.X);
            run.Host.Step();
        }
        // The first position is read before any further frame, and the three must rise strictly
        // from above -CardX without passing CardX. With the scale at 0, a slide timed by game time
        // would stand still and fail here.
        Assert.True(positions[0] > -resting && positions[0] < positions[1] && positions[1] < positions[2] && positions[2] <= resting,
            $"slide positions {string.Join(", ", positions)}");
        Assert.True(run.Host.RunUntil(() => !Tweens.IsTweening(card), maxSeconds: 1f));
        Assert.Equal(resting, card.AnchoredPosition.X, 3);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Play_and_a_tap_on_the_video_open_the_shown_game_and_stay_one_listener_each()
    {
        using var run = new PromotionRun(launch: 2);
        // Three full shows and a fourth below: a handler added on each show without removing the
        // last would count 4 listeners, not 1.
        for (var show = 0; show < 3; show++)
        {
            run.Do('S');
            run.Do('W');
            run.Do('E');
            run.Do('H');
            run.Do('L');
        }
        run.Do('E');
        var promo = run.Promo;
        var ad = promo.CurrentAd!;
        Assert.Equal(ad.VideoClip, promo.m_VideoPlayer!.Clip);
        Assert.Contains(promo.m_Promotext!.Content, PromotionCanvas.Captions);
        var videoButton = promo.m_VideoPlayer.GetComponent<Button>()!;
        Assert.Equal(1, promo.m_PlayBtn!.OnClick.ListenerCount);
        Assert.Equal(1, videoButton.OnClick.ListenerCount);

        // Two invocations must give exactly two openings of the shown game's page, and the panel
        // stays up afterwards.
        promo.m_PlayBtn.OnClick.Invoke();
        videoButton.OnClick.Invoke();

        var listing = "https://play.google.com/store/apps/details?id=" + ad.AndroidAppID;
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
            var clip = Path.Combine(Resources.Root, ad.VideoClip);
            Assert.True(File.Exists(clip), clip);
            // The poster lies beside its clip under the same name: a/b.mp4 needs a/b.png.
            Assert.True(File.Exists(Path.ChangeExtension(clip, ".png")), clip);
        }
    }
}
