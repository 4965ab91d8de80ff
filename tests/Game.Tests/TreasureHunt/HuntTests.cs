/*
 * Plays the treasure hunt in a headless world and checks what the player sees against what is
 * stored. Apart from the shuffle test, which calls a static method, each test opens its own
 * HuntRun, presses boxes with OpenReward or LootboxSelected, lets frames pass, and then reads the
 * controller, the popup rows and the preferences. HuntRun.Open returns before the first frame, so
 * a test steps at least once before it presses anything. Waiting matters too: the popup and the
 * counting texts only reach their end state after enough frames.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using TreasureHunt;
using Hunt = TreasureHunt.GameController;

namespace Game.Tests.TreasureHunt;

/// <summary>The treasure hunt: the totals and their count-up, the deal, keys and their cap, the results and the claim.</summary>
public sealed class HuntTests
{
    /// <summary>
    /// Separate texture objects, so that a row's icon tells which of two Gold entries supplied it.
    /// </summary>
    private static readonly Texture2D FirstGold = Texture2D.FromPixels("first-gold", 1, 1, [255, 200, 0, 255]);
    private static readonly Texture2D LaterGold = Texture2D.FromPixels("later-gold", 1, 1, [255, 220, 0, 255]);
    private static readonly Texture2D Gem = Texture2D.FromPixels("gem", 1, 1, [255, 0, 60, 255]);

    /// <summary>
    /// Leaves the icons null, for tests that only look at categories and amounts.
    /// </summary>
    private static (Hunt.RewardEnum, int, Texture2D?)[] Table(params (Hunt.RewardEnum Type, int Amount)[] rewards) =>
        rewards.Select(r => (r.Type, r.Amount, (Texture2D?)null)).ToArray();

    [Fact]
    public void The_first_launch_counts_gold_up_from_0_to_100_in_half_a_second_and_stores_all_eight_totals()
    {
        using var run = HuntRun.Open();
        var shown = new List<int>();
        // 45 frames are 0.75 s at 60 frames a second, so the half-second count-up has ended before
        // the loop does.
        for (var frame = 0; frame < 45; frame++)
        {
            run.Host.Step();
            shown.Add(int.Parse(run.Hunt.totalGoldText!.Content, CultureInfo.InvariantCulture));
        }

        Assert.Equal(0, shown[0]);
        // Equality with its own sorted copy means the number never went down.
        Assert.Equal(shown.Order(), shown);
        Assert.InRange(shown[15], 1, 99);
        // Index 29 is the thirtieth frame, the end of half a second. IndexOf gives -1 if 100 never
        // appeared, which fails here as well.
        Assert.True(shown.IndexOf(100) >= 29, $"gold reached 100 after {shown.IndexOf(100) + 1} frames");
        Assert.Equal(100, shown[^1]);
        Assert.All(new[] { run.Hunt.totalEnergyText, run.Hunt.totalLifeText, run.Hunt.totalGem1Text, run.Hunt.totalMoneyText }, t => Assert.Equal("0", t!.Content));
        // A missing key is reported as -1, so a total stored as 0 can be told from one that was
        // not stored.
        Assert.Equal(
            [("totalGold", 100), ("totalEnergy", 0), ("totalLife", 0), ("totalMoney", 0), ("totalGem1", 0), ("totalGem2", 0), ("totalGem3", 0), ("totalGem4", 0)],
            Hunt.TotalKeys.Select(k => (k.Key, Preferences.HasKey(k.Key) ? Preferences.GetInt(k.Key) : -1)));
    }

    [Fact]
    public void Three_keys_on_gold_10_gold_5_and_gem1_1_show_two_rows_after_2_s_and_the_claim_banks_them()
    {
        // Nine rewards fill the nine containers. Gold appears twice with different icons, and the
        // three keys are used up by the three presses below.
        using var run = HuntRun.Open(
        [
            (Hunt.RewardEnum.Gold, 10, FirstGold), (Hunt.RewardEnum.Energy, 2, null), (Hunt.RewardEnum.Gold, 5, LaterGold), (Hunt.RewardEnum.Gem1, 1, Gem),
            (Hunt.RewardEnum.Life, 1, null), (Hunt.RewardEnum.Gem2, 2, null), (Hunt.RewardEnum.Gem3, 3, null), (Hunt.RewardEnum.Gem4, 4, null),
            (Hunt.RewardEnum.Money, 5, null),
        ], keys: 3);
        run.Seconds(0.6f);
        // The id is the container the reward was dealt to, which is the index that Box and
        // OpenedMark expect.
        var goldBox = run.Hunt.LootboxRewards[0].lootboxId;

        run.OpenReward(0);
        run.OpenReward(2);
        run.OpenReward(3);
        // Seconds adds one frame, so this runs 115 frames, short of the 120 in two seconds. The 13
        // frames of the next wait carry the hunt past that mark.
        run.Seconds(1.9f);
        Assert.False(run.Hunt.popupPanel!.ActiveSelf);
        run.Seconds(0.2f);

        Assert.Equal("10", run.Box(goldBox).GetComponent<Lootbox>()!.rewardText!.Content);
        Assert.Equal(LootboxOpening.OpenState, run.Box(goldBox).GetComponent<Animator>()!.CurrentState);
        Assert.True(run.OpenedMark(goldBox));
        Assert.True(run.Hunt.noMoreKeyLabel!.ActiveSelf && run.Hunt.noMoreKeyText!.ActiveSelf);
        Assert.True(run.Hunt.popupPanel.ActiveSelf);
        // Both Gold rewards merge into one row: 10 + 5 = 15, under the icon of the later table
        // entry.
        Assert.Equal([(LaterGold, "15"), (Gem, "1")], run.Rows.Select(r => (r.rewardIcon!.Texture, r.rewardAmount!.Content)));

        run.Hunt.ClaimRewards();
        run.Seconds(0.6f);

        // Gold starts at 100 and gains 15. Energy stays at 0 because its box was not opened.
        Assert.Equal((115, 1, 0), (run.Hunt.Total(Hunt.RewardEnum.Gold), run.Hunt.Total(Hunt.RewardEnum.Gem1), run.Hunt.Total(Hunt.RewardEnum.Energy)));
        Assert.Equal(("115", "1"), (run.Hunt.totalGoldText!.Content, run.Hunt.totalGem1Text!.Content));
        Assert.Equal((115, 1), (Preferences.GetInt("totalGold"), Preferences.GetInt("totalGem1")));
        Assert.Empty(run.Rows);
        Assert.False(run.Hunt.popupPanel.ActiveSelf);
    }

    /// <summary>
    /// The cap covers keys in hand plus opened boxes. In the first row 9 - 4 = 5 keys and 4 boxes
    /// already make nine, so AddKey adds nothing. In the second, 4 keys and 4 boxes make eight, so
    /// one key is added, and reaching nine turns the label off. The last two rows stay below nine
    /// and keep the label.
    /// </summary>
    public static TheoryData<int, int, int, bool> KeyCaps => new()
    {
        // starting keys, boxes opened, keys after AddKey, "no more keys" label still on
        { 9, 4, 5, true },
        { 8, 4, 5, false },
        { 3, 0, 4, true },
        { 3, 3, 1, true },
    };

    [Theory, MemberData(nameof(KeyCaps))]
    public void Keys_and_opened_boxes_never_pass_nine(int keys, int opened, int keysAfter, bool labelOn)
    {
        using var run = HuntRun.Open(keys: keys);
        run.Host.Step();
        for (var i = 0; i < opened; i++) run.OpenReward(i);
        // Both objects are forced on, so that whichever is off afterwards was switched off by
        // AddKey.
        run.Hunt.noMoreKeyLabel!.SetActive(true);
        run.Hunt.noMoreKeyText!.SetActive(true);

        run.Hunt.AddKey();

        Assert.Equal(keysAfter, run.Hunt.keyCount);
        Assert.Equal(keysAfter.ToString(CultureInfo.InvariantCulture), run.Hunt.keyCountText!.Content);
        Assert.Equal(labelOn, run.Hunt.noMoreKeyLabel.ActiveSelf);
        // Unlike the label, this text goes off whenever a key was really added. It stays on only
        // if the count is still the starting keys minus the boxes opened.
        Assert.Equal(keysAfter == keys - opened, run.Hunt.noMoreKeyText.ActiveSelf);
    }

    public static TheoryData<int, int, int, int> SpentNothing => new()
    {
        // starting keys, container pressed, keys after, openings counted
        { 0, 0, 0, 0 },
        { 2, 8, 2, 1 }, // the ninth container holds no reward of an eight-reward table
    };

    [Theory, MemberData(nameof(SpentNothing))]
    public void A_press_without_a_key_or_without_a_reward_spends_no_key(int keys, int container, int keysAfter, int openings)
    {
        // Eight rewards for nine containers leave index 8 empty, whatever the deal.
        using var run = HuntRun.Open(Table([.. Enumerable.Repeat((Hunt.RewardEnum.Gold, 1), 8)]), keys);
        run.Host.Step();

        run.Hunt.LootboxSelected(container);
        // Read right after the press, because the flag has to be cleared again by the end of the
        // 1.1 s wait.
        var used = run.Hunt.keyObject!.GetComponent<Animator>()!.GetBool(Hunt.KeyUsed);
        run.Seconds(1.1f);

        // With two keys, pressing the empty container still counts an opening and plays the key
        // animation, yet both keys remain. With no key, nothing happens at all.
        Assert.Equal((keysAfter, openings, openings > 0), (run.Hunt.keyCount, run.Hunt.openedLootboxCount, used));
        Assert.False(run.Hunt.keyObject.GetComponent<Animator>()!.GetBool(Hunt.KeyUsed));
        Assert.Empty(run.Hunt.selectedRewardIds);
    }

    [Fact]
    public void A_loot_of_every_category_lists_each_row_above_the_claim_button()
    {
        // Using RowOrder as the table, with one key per entry, gives the tallest list of rows the
        // popup can be asked to show.
        var categories = Hunt.RowOrder;
        using var run = HuntRun.Open(Table([.. categories.Select(c => (c, 2))]), keys: categories.Length);
        run.Host.Step();
        for (var i = 0; i < categories.Length; i++) run.OpenReward(i);
        run.Seconds(2.1f);
        Assert.True(run.Hunt.popupPanel!.ActiveSelf);
        Assert.Equal(categories.Length, run.Rows.Count);

        var claim = run.Hunt.popupPanel.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "ClaimButton");
        var claimTop = Corners(claim.GetComponent<RectTransform>()!)[1].Y;
        // The button's parent is the card, whose top edge bounds the rows from above.
        var card = Corners(claim.Transform.Parent!.GetComponent<RectTransform>()!);
        foreach (var row in run.Rows)
        {
            var corners = Corners(row.GetComponent<RectTransform>()!);
            Assert.True(corners[0].Y > claimTop, $"a row reaches down to {corners[0].Y}, CLAIM's top is {claimTop}");
            Assert.True(corners[1].Y < card[1].Y, "a row sticks out above the card");
        }
    }

    /// <summary>
    /// Corner 0 is read as a bottom corner and corner 1 as a top one, with Y growing upwards.
    /// </summary>
    private static Vector2[] Corners(RectTransform rect)
    {
        var corners = new Vector2[4];
        rect.GetCanvasCorners(corners);
        return corners;
    }

    [Fact]
    public void A_none_reward_opens_and_shows_its_amount_but_makes_no_row_and_counts_nowhere()
    {
        using var run = HuntRun.Open(Table((Hunt.RewardEnum.None, 7), (Hunt.RewardEnum.Gold, 3)), keys: 2);
        run.Host.Step();
        var noneBox = run.Hunt.LootboxRewards[0].lootboxId;

        run.OpenReward(0);
        run.OpenReward(1);
        run.Seconds(2.1f);
        Assert.Equal("7", run.Box(noneBox).GetComponent<Lootbox>()!.rewardText!.Content);
        Assert.Equal(["3"], run.Rows.Select(r => r.rewardAmount!.Content));
        run.Hunt.ClaimRewards();
        run.Seconds(0.6f);

        // The starting 100 plus the 3 of the Gold box; the 7 of the None box is added to no total.
        Assert.Equal(103, run.Hunt.Total(Hunt.RewardEnum.Gold));
        Assert.All(Hunt.TotalKeys.Where(k => k.Category != Hunt.RewardEnum.Gold), k => Assert.Equal(0, run.Hunt.Total(k.Category)));
    }

    [Fact]
    public void A_claim_deals_a_new_hunt_from_the_same_table_and_keeps_the_keys()
    {
        using var run = HuntRun.Open(keys: 4);
        run.Host.Step();
        var table = run.Hunt.LootboxRewards.Select(r => (r.rewardType, r.rewardAmount)).ToArray();
        // The box objects are remembered before the claim, to prove later that they were destroyed
        // and not reused.
        var boxes = Enumerable.Range(0, 9).Select(run.Box).ToArray();
        run.OpenReward(0);

        run.Hunt.ClaimRewards();
        run.Host.Step();

        Assert.Equal(3, run.Hunt.keyCount);
        // The table keeps its order and content. Only the container ids are dealt again, and
        // sorted they must still be 0 to 8 with no repeats.
        Assert.Equal(table, run.Hunt.LootboxRewards.Select(r => (r.rewardType, r.rewardAmount)));
        Assert.Equal(Enumerable.Range(0, 9), run.Hunt.LootboxRewards.Select(r => r.lootboxId).Order());
        Assert.All(Enumerable.Range(0, 9), i =>
        {
            Assert.False(boxes[i].IsAlive());
            // One child per container means the new box replaced the old one instead of piling up
            // beside it.
            Assert.Equal(1, run.Hunt.lootboxContainers[i].ChildCount);
            Assert.Null(run.Box(i).GetComponent<Animator>()!.CurrentState);
            Assert.False(run.OpenedMark(i));
        });
    }

    [Fact]
    public void The_totals_shown_are_those_of_the_tables_categories_and_a_none_entry_hides_the_one_at_its_place()
    {
        // The strip's third indicator is Life's; a designer left it on.
        using var run = HuntRun.Open(Table((Hunt.RewardEnum.Energy, 1), (Hunt.RewardEnum.Gem2, 1), (Hunt.RewardEnum.None, 2)));
        var strip = run.Screen.GetComponentInChildren<global::TreasureHunt.UIProfileController>(includeInactive: true)!;
        strip.UIProfileElements[2].UIElement!.SetActive(true);

        run.Screen.SetActive(true);
        run.Host.Step();

        // Energy and Gem2 are found by category, wherever they stand in the strip. The None entry
        // works by position: at index 2 of the table, it hides the element at index 2.
        Assert.Equal([Hunt.RewardEnum.Energy, Hunt.RewardEnum.Gem2],
            strip.UIProfileElements.Where(e => e.UIElement!.ActiveSelf).Select(e => e.rewardType));
    }

    /// <summary>
    /// Lengths 0 and 1 have nothing to swap and must come back unchanged. The fixed seed makes a
    /// failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_shuffle_keeps_every_element_once(int length)
    {
        var values = Enumerable.Range(0, length).ToArray();

        Hunt.Shuffle(values, new Random(5));

        Assert.Equal(Enumerable.Range(0, length), values.Order());
        if (length < 2) Assert.Equal(Enumerable.Range(0, length), values);
    }
}
