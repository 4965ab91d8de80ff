/*
 * Exercises the lucky wheel from the server's table to the paid prize, mostly through a WheelRun
 * with its own loopback server. The usual path is Turn, which asks for a draw and delivers it,
 * then RunSpin, which steps frames until the wheel stops, then RunPopupWait, after which the prize
 * can be claimed. Server answers reach the panel only when a test calls Deliver or Settle, so the
 * state between a request and its answer can be checked. The easing and the prize line are static
 * functions and are tested without a panel.
 */
using System.Globalization;
using Engine;
using Engine.Ads;
using RopeDelivery;
using WheelController = FortuneWheel.GameController;

namespace Game.Tests.Wheel;

/// <summary>The lucky-wheel panel: the pieces from the server's table, the spin, the pointer and header, the popup and the claim.</summary>
public sealed class WheelTests
{
    [Fact]
    public async Task The_header_appears_at_the_first_turn_with_piece_6_and_then_follows_every_pin_to_the_prize()
    {
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered());
        Assert.Equal(["Piece 1", "Piece 8"], new[] { run.Wheel.wheelParent!.GetChild(0).GameObject.Name, run.Wheel.wheelParent.GetChild(7).GameObject.Name });
        Assert.Null(run.HeaderAmount);

        run.Turn();
        // Numbered gives piece i the amount 11 + i, so 17 is piece 6, the one under the pointer
        // while the wheel stands at angle 0.
        Assert.Equal("17", run.HeaderAmount);
        // Starts with piece 6 because the header already shows it before the first frame of the
        // spin.
        var shown = new List<int> { 6 };
        var ticks = 0;
        var wasPlaying = false;
        var pointer = run.Wheel.GetComponentInChildren<Engine.Animator>()!;
        run.RunSpin(() =>
        {
            var piece = int.Parse(run.HeaderAmount!, CultureInfo.InvariantCulture) - 11;
            if (piece != shown[^1]) shown.Add(piece);
            var playing = pointer.GetBool(FortuneWheel.Stopper.PlayParameter);
            // Counts only the change from not playing to playing, so a tick that lasts several
            // frames is counted once.
            if (playing && !wasPlaying) ticks++;
            wasPlaying = playing;
        });

        // Pieces reach the pointer one after the other on a clockwise turn; five to seven whole turns pass.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.Equal((pair.First + 1) % 8, pair.Second));
        // Five whole turns pass at least 40 pieces. Seven turns and the remaining part of another
        // stay within 64.
        Assert.InRange(shown.Count, 5 * 8, 8 * 8);
        Assert.Equal(run.Wheel.rewardIndex, shown[^1]);
        // One tick for each change of piece; the first entry was there from the start and made
        // none.
        Assert.Equal(shown.Count - 1, ticks);
    }

    [Fact]
    public async Task A_spin_ends_at_the_first_step_past_five_seconds_and_the_next_starts_where_it_rested()
    {
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered());
        run.Turn();
        // Kept now, because the later SpinTo sets a new final angle.
        var final = run.Wheel.finalAngle;
        var frames = run.RunSpin();
        var rested = run.WheelAngle;

        // Five seconds are 300 frames. The margin allows for rounding in the summed frame times.
        Assert.InRange(frames, 5 * 60 - 1, 5 * 60 + 2);
        Assert.Equal(5f, run.Wheel.currentLerpRotationTime);
        // The last angle drawn is that step's interpolation, a fraction of a degree short of the final angle.
        Assert.InRange(WheelRun.Turn(final, rested), 0f, 1f);
        // The remainder keeps its minus sign in C#: a final angle of -1845 leaves a start angle of
        // -45.
        Assert.Equal(final % 360f, run.Wheel.startAngle);
        // Taking the final angle from the prize's sector angle leaves only whole turns, so the
        // quotient must be exactly 5, 6 or 7.
        var laps = (run.Wheel.sectorsAngles[run.Wheel.rewardIndex] - final) / 360f;
        Assert.Contains(laps, new[] { 5f, 6f, 7f });

        run.RunPopupWait();
        run.Wheel.ClaimReward();
        run.Wheel.SpinTo(3);
        // Compared with the final angle and not with the rested one: the next spin starts from the
        // exact position, without the small shortfall of the last frame drawn.
        Assert.Equal(0f, WheelRun.Turn(final, run.WheelAngle), 3);
        // The limits are five turns plus 45 degrees (1845) and seven turns plus 360 (2880). Turns
        // added on top of the previous final angle would fall outside them.
        Assert.InRange(run.Wheel.finalAngle, -2880f, -1845f);
    }

    /// <summary>
    /// The expected values can be worked out by hand: 0.75 is 1 - (1 - t)^2 at t = 0.5, and
    /// 0.103515625 is 6t^5 - 15t^4 + 10t^3 at t = 0.25.
    /// </summary>
    public static TheoryData<int, float, float> Curves => new()
    {
        // easing selector, share of the spin, share of the angle
        { 0, 0f, 0f }, { 0, 0.5f, 0.75f }, { 0, 1f, 1f },
        { 1, 0.5f, 0.5f }, { 2, 0.25f, 0.103515625f }, { 1, 1f, 1f },
    };

    [Theory, MemberData(nameof(Curves))]
    public void Two_spins_in_three_ease_in_and_out_and_the_third_only_eases_out(int randomChange, float t, float expected) =>
        Assert.Equal(expected, WheelController.Eased(randomChange, t), 5);

    /// <summary>
    /// Pieces lie 45 degrees apart, with piece 0 at -90, so the index is (-angle - 90) / 45,
    /// wrapped to 0 to 7. For -225 that is 135 / 45 = 3, and for -45 it is -1, which wraps to 7.
    /// -100 lies between two pieces and wins nothing.
    /// </summary>
    public static TheoryData<float, int?> RestingAngles => new()
    {
        { 0f, 6 }, { -360f, 6 }, { -315f, 5 }, { -270f, 4 }, { -225f, 3 }, { -180f, 2 }, { -135f, 1 }, { -90f, 0 }, { -45f, 7 }, { -100f, null },
    };

    [Theory, MemberData(nameof(RestingAngles))]
    public async Task The_resting_angle_decides_the_prize(float angle, int? piece)
    {
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered());
        // No piece has index -1, so finding it again afterwards shows that no prize was chosen.
        run.Wheel.rewardIndex = -1;
        run.Wheel.startAngle = angle;

        run.Wheel.GiveAwardByAngle();
        run.RunPopupWait();

        Assert.Equal(piece ?? -1, run.Wheel.rewardIndex);
        Assert.Equal(piece is not null, run.Wheel.popupPanel!.ActiveSelf);
        if (piece is { } k) Assert.Equal((11 + k).ToString(CultureInfo.InvariantCulture), run.Wheel.rewardTextPopup!.Content);
    }

    [Fact]
    public async Task The_last_of_two_icons_for_one_category_shows_on_the_piece_the_popup_and_the_header()
    {
        var later = Texture2D.FromPixels("later-gold", 1, 1, [255, 0, 0, 255]);
        // The extra icon is appended before the table arrives, because the pieces get their icons
        // from the table. Gold then has two entries, and the last one must win everywhere.
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered(), beforeTable: wheel => wheel.categoryIcons =
        [
            .. wheel.categoryIcons,
            new WheelController.CategoryIcons { category = WheelController.RewardEnum.Gold, rewardIcon = later },
        ]);
        var pieces = run.Wheel.wheelParent!;

        Assert.All(Enumerable.Range(0, 8), i => Assert.Same(later, pieces.GetChild(i).GameObject.GetComponent<FortuneWheel.PieceObject>()!.rewardIcon!.Texture));
        run.Turn();
        run.RunSpin();
        run.RunPopupWait();
        Assert.Same(later, run.Wheel.rewardImagePopup!.Texture);
        Assert.Same(later, run.Wheel.rewardImageHeader!.Texture);
    }

    [Fact]
    public async Task A_prize_of_0_shows_no_popup_and_the_button_works_at_once()
    {
        // With eight equal pieces, the result does not depend on which one the server draws.
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat(("Gold", 0), 8)]);

        run.Turn();
        Assert.False(run.Wheel.turnButton!.Interactable);
        run.RunSpin();
        run.RunPopupWait();

        Assert.False(run.Wheel.popupPanel!.ActiveSelf);
        // The button was locked during the spin and is released without a claim, as there is no
        // popup to claim from.
        Assert.True(run.Wheel.turnButton.Interactable);
    }

    public static TheoryData<string, int, int> Claims => new()
    {
        // category of every piece, amount, sats the balance gains
        { "Money", 50, 50 },
        { "Gold", 100, 0 },
        { "Gem2", 5, 0 },
    };

    [Theory, MemberData(nameof(Claims))]
    public async Task Claiming_pays_a_money_prize_once_whichever_way_it_is_claimed(string category, int amount, int paid)
    {
        // All pieces are alike, so the prize is known before the draw.
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat((category, amount), 8)]);
        run.Turn();
        run.RunSpin();
        run.RunPopupWait();
        Assert.True(run.Wheel.popupPanel!.ActiveSelf);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), run.Wheel.rewardTextPopup!.Content);

        run.Wheel.ClaimReward();
        if (paid > 0)
        {
            // The claim, then the balance it reloads.
            run.Scene.Deliver(1);
            run.Scene.Deliver(1);
        }
        // The popup has been claimed already, so neither the doubled claim nor a second plain one
        // may pay again.
        run.Wheel.DoubleReward();
        run.Wheel.ClaimReward();
        run.Scene.Settle();

        Assert.False(run.Wheel.popupPanel.ActiveSelf);
        Assert.True(run.Wheel.turnButton!.Interactable);
        Assert.True(run.Wheel.confetiEffect!.IsPlaying);
        // The total held by the rewards canvas and the points stored on the server must agree.
        Assert.Equal(paid, run.Scene.Controller.Totalsats);
        Assert.Equal(paid, await run.Scene.Backend.PointsAsync(run.Scene.DeviceId));
    }

    [Fact]
    public async Task The_spin_badge_counts_the_spins_left_and_is_hidden_once_none_are()
    {
        // Prizes of 0 open no popup, so the second turn can follow without a claim.
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat(("Gold", 0), 8)], spinsPerDay: 2);
        Assert.Equal((true, "2"), (run.Wheel.spinsBadge!.ActiveSelf, run.Wheel.spinsBadgeText!.Content));

        run.Turn();
        // The count drops as soon as the draw is delivered, before the wheel has finished turning.
        Assert.Equal((true, "1"), (run.Wheel.spinsBadge.ActiveSelf, run.Wheel.spinsBadgeText.Content));
        run.RunSpin();
        run.RunPopupWait();
        run.Turn();
        run.RunSpin();
        run.RunPopupWait();

        Assert.False(run.Wheel.spinsBadge.ActiveSelf);
        Assert.False(run.Wheel.turnButton!.Interactable);
    }

    public static TheoryData<string, int, int, int> PursePrizes => new()
    {
        // category of every piece, amount, gold and gems the purse gains
        { "Gold", 100, 100, 0 },
        { "Gem3", 5, 0, 5 },
        { "Money", 50, 0, 0 },
    };

    [Theory, MemberData(nameof(PursePrizes))]
    public async Task A_gold_or_gem_prize_goes_to_the_purse_once_the_server_has_closed_the_spin(string category, int amount, int gold, int gems)
    {
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat((category, amount), 8)]);
        // Only the gain is compared, so the test does not depend on what the purse held before.
        var (goldBefore, gemsBefore) = (Purse.Held(Currency.Gold), Purse.Held(Currency.Gems));
        run.Turn();
        run.RunSpin();
        run.RunPopupWait();

        run.Wheel.ClaimReward();
        // The claim has been sent but not answered, so the purse must still be unchanged.
        Assert.Equal((goldBefore, gemsBefore), (Purse.Held(Currency.Gold), Purse.Held(Currency.Gems)));
        run.Scene.Deliver(1);
        // A Money claim is followed by a reload of the balance, which is a second answer to
        // deliver.
        if (category == "Money") run.Scene.Deliver(1);
        // A repeated claim must not fill the purse a second time.
        run.Wheel.ClaimReward();
        run.Scene.Settle();

        Assert.Equal((goldBefore + gold, gemsBefore + gems), (Purse.Held(Currency.Gold), Purse.Held(Currency.Gems)));
    }

    [Fact]
    public async Task The_sats_pieces_carry_the_sats_label_and_the_line_over_the_prizes_names_them()
    {
        (string, int)[] pieces = [("Gold", 100), ("Money", 50), ("Life", 1), ("Money", 10), ("Gem1", 10), ("Gem2", 5), ("Money", 50), ("Energy", 5)];
        await using var run = await WheelRun.OpenAsync(pieces);

        // Sorted by piece index, so that the flags line up with the order of the table.
        var shown = run.Wheel.wheelParent!.GameObject.GetComponentsInChildren<FortuneWheel.PieceObject>().OrderBy(p => p.index)
            .Select(p => p.satsTag!.ActiveSelf);
        Assert.Equal(pieces.Select(p => p.Item1 == "Money"), shown);
        // 50 is in the table twice but is named once.
        Assert.Equal("THE 50 SATS AND 10 SATS PIECES PAY SATS", run.Wheel.prizeLineText!.Content);
    }

    /// <summary>
    /// The two arrays run in parallel, one category and one amount per piece. A Money piece of
    /// amount 0 does not count as paying, and a single paying amount gets the wording with ONLY.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Gold", "Money" }, new[] { 100, 50 }, "ONLY THE 50 SATS PIECE PAYS SATS")]
    [InlineData(new[] { "Gold", "Money" }, new[] { 100, 0 }, "NO PIECE PAYS SATS")]
    [InlineData(new[] { "Gem1", "Gem2" }, new[] { 1, 2 }, "NO PIECE PAYS SATS")]
    public void The_prize_line_names_the_pieces_that_pay_sats(string[] categories, int[] amounts, string line)
    {
        var pieces = categories.Select((c, i) => new WheelController.PieceFeatures
        {
            rewardCategory = Enum.Parse<WheelController.RewardEnum>(c),
            rewardAmount = amounts[i],
        }).ToArray();
        Assert.Equal(line, WheelController.PrizeLine(pieces));
    }

    [Fact]
    public async Task The_panel_shows_the_spins_left_and_a_clear_line_once_they_are_used()
    {
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat(("Gold", 5), 8)], spinsPerDay: 1);
        Assert.Equal("1 FREE SPIN LEFT TODAY", run.Wheel.spinsText!.Content);

        run.Turn();
        run.RunSpin();
        run.RunPopupWait();
        run.Wheel.ClaimReward();

        // The day's one spin is gone, so closing the popup does not bring the button back.
        Assert.Equal(WheelController.NoSpinsText, run.Wheel.spinsText.Content);
        Assert.False(run.Wheel.turnButton!.Interactable);
    }

    [Fact]
    public async Task Without_a_ready_video_the_video_claim_does_nothing_and_the_popup_stays()
    {
        await using var run = await WheelRun.OpenAsync([.. Enumerable.Repeat(("Money", 50), 8)]);
        run.Turn();
        run.RunSpin();
        run.RunPopupWait();

        run.Wheel.CallRewardedAd();
        // Settling first gives any payment started by mistake the time to show up in the total.
        run.Scene.Settle();

        Assert.True(run.Wheel.popupPanel!.ActiveSelf);
        Assert.Equal(0, run.Scene.Controller.Totalsats);
    }

    [Fact]
    public async Task The_wheels_own_unit_retries_failed_loads_after_2_then_4_seconds_and_a_load_clears_the_count()
    {
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered());
        var changes = new List<(float At, int Attempts)>();
        // Without load latency, the times measured between failures are the retry waits alone.
        AdSdk.Settings = AdSdk.Settings with { LoadLatency = 0f };

        // The ad layer is not started yet, so every load fails at once.
        run.Wheel.InitializeRewardedAds();
        Assert.True(run.Scene.Host.RunUntil(() =>
        {
            // Adds an entry only when the count differs from the last one recorded, starting from
            // 0, so each entry holds the time of one failed load.
            if (run.Wheel.retryAttempt != (changes.Count == 0 ? 0 : changes[^1].Attempts)) changes.Add((Time.GameTime, run.Wheel.retryAttempt));
            return run.Wheel.retryAttempt == 3;
        }, 10f));
        // From here loads can succeed, and the pending retry should be the one that brings the
        // count back to 0.
        AdSdk.InitializeSdk();
        Assert.True(run.Scene.Host.RunUntil(() => run.Wheel.retryAttempt == 0, 10f));

        Assert.Equal([1, 2, 3], changes.Select(c => c.Attempts));
        // Compared to one decimal, because a retry can only happen on a frame and so may come
        // slightly late.
        Assert.Equal(2f, changes[1].At - changes[0].At, 1);
        Assert.Equal(4f, changes[2].At - changes[1].At, 1);
    }

    [Fact]
    public async Task Closing_destroys_the_panel_and_the_next_opening_builds_a_fresh_wheel()
    {
        await using var run = await WheelRun.OpenAsync(WheelRun.Numbered());
        var first = run.Wheel;
        // A finished spin changes the first-spin flag and the start angle, so the checks below
        // would notice a wheel that was kept.
        run.Turn();
        run.RunSpin();

        first.ClosePanel();
        // The closed panel gets a frame to disappear before the next one is opened.
        run.Scene.Host.Step();
        run.Scene.Controller.OpenLuckyWheelPanel();
        run.Scene.Deliver(1);

        Assert.False(first.IsAlive());
        Assert.NotSame(first, run.Wheel);
        Assert.True(run.Wheel.firstSpin);
        Assert.Equal(0f, run.Wheel.startAngle);
        // Two of the default three spins are left: the wheel is new, but the spin used on the old
        // panel still counts.
        Assert.Equal("2 FREE SPINS LEFT TODAY", run.Wheel.spinsText!.Content);
    }
}
