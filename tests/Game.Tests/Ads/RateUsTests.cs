/*
 * Tests the rate-us popup: its button listeners, what its buttons do, and the rules that decide
 * when it opens. PromotionRun supplies the scene in a fresh folder, records opened addresses
 * instead of launching them, and drives the level loop through Do. The rule reads the current
 * level from storage and remembers the last level it opened on, so the order of steps matters.
 */
using VelmoraSDKSlim;

namespace Game.Tests.Ads;

public sealed class RateUsTests
{
    [Fact]
    public void Listeners_stay_one_per_button_across_enable_and_disable()
    {
        using var run = new PromotionRun(launch: 1);
        var popup = run.Popup;
        // Listeners are added on enable and removed on disable; if either side were missed, three
        // cycles would leave more than one per button, and a click would act several times.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            popup.GameObject.SetActive(false);
            popup.GameObject.SetActive(true);
        }
        Assert.All(new[] { popup.ButtonYes!, popup.ButtonNo!, popup.ButtonLater! }, button => Assert.Equal(1, button.OnClick.ListenerCount));
        popup.GameObject.SetActive(false);
        Assert.All(new[] { popup.ButtonYes!, popup.ButtonNo!, popup.ButtonLater! }, button => Assert.Equal(0, button.OnClick.ListenerCount));
    }

    public static TheoryData<string, string, bool> Buttons => new()
    {
        { "Yes", "com.velmora.ropedelivery", true },
        { "Yes", "", false },
        { "No", "com.velmora.ropedelivery", false },
        { "Later", "com.velmora.ropedelivery", false },
    };

    /// <summary>
    /// An empty store id still closes the popup but opens no address.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_button_closes_and_only_Yes_with_a_store_id_opens_the_listing(string button, string storeId, bool opens)
    {
        using var run = new PromotionRun(launch: 1);
        GameSettings.Instance!.General.GooglePlayId = storeId;
        run.Popup.ShowRateUs();
        Assert.True(run.PopupShown);
        var popup = run.Popup;
        (button switch { "Yes" => popup.ButtonYes!, "No" => popup.ButtonNo!, _ => popup.ButtonLater! }).OnClick.Invoke();
        Assert.False(run.PopupShown);
        Assert.Equal(opens ? ["https://play.google.com/store/apps/details?id=" + storeId] : [], run.Opened);
    }

    [Fact]
    public void The_level_entry_point_shows_nothing_and_the_settings_are_the_defaults()
    {
        using var run = new PromotionRun(launch: 1);
        run.Popup.TryShowRateUsOnSpecificLevel(6, ePopupMode.LevelComplete);
        Assert.False(run.PopupShown);
        Assert.Equal([6, 15, 25], run.Popup.RateUsLevels);
        Assert.Equal(ePopupMode.LevelComplete, run.Popup.RateUsPopupMode);
    }

    // Level the player is on, then whether the rule opens; the stored last level carries from row to row.
    public static TheoryData<string, int[], string> Rules => new()
    {
        { "once per listed level, again after another one", [3, 7], "3+ 3- 3- 5- 7+ 7- 3+" },
        { "the stored default 0 counts as already shown", [0, 2], "0- 2+ 0+" },
        { "no listed level never opens", [], "0- 1- 6-" },
    };

    /// <summary>
    /// A step such as "3+" means that the player is on level 3 and the popup must open; "-" means
    /// it must stay shut.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void The_basic_rule_opens_once_per_listed_level(string because, int[] levels, string script)
    {
        using var run = new PromotionRun(launch: 1);
        // One rule object serves the whole script. With levels 3 and 7, "3+ 3-" shows that a
        // repeat is refused, and the last "3+" opens because 7 has replaced 3 as the remembered
        // level.
        var rule = new FeedbackPopupOpenBasicLogic { OpenOnLevels = [.. levels] };
        foreach (var step in script.Split(' '))
        {
            // Splits the step into its level number and its final sign.
            run.Storage.CurrentLevel = int.Parse(step[..^1]);
            Assert.True(rule.ShouldOpen() == (step[^1] == '+'), $"{because}: at {step}");
        }
    }

    [Fact]
    public void The_popup_asks_at_the_end_of_a_rate_us_level_once()
    {
        using var run = new PromotionRun(launch: 1);
        run.Storage.CurrentLevel = 5;
        run.Do('W');
        Assert.False(run.PopupShown);
        // Now on level 6, a rate-us level: winning it asks.
        run.Do('W');
        Assert.True(run.PopupShown);
        run.Popup.ButtonLater!.OnClick.Invoke();
        // Winning moved the player on, so the level is set back to 6 to show that a second win
        // there does not ask again.
        run.Storage.CurrentLevel = 6;
        run.Do('W');
        Assert.False(run.PopupShown);
    }
}
