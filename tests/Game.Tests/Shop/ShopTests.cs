/*
 * Tests the shop from its tiles down to the purse and the looks worn, and then the looks in a
 * played level. Purse, looks and preferences are reached through static calls, so each test opens
 * a HeadlessHost before touching them. Purchases go through the shop panel's Choose or directly
 * through Looks.Buy. The last test plays one level twice through PlayLevel and compares the
 * replays, since a look may change what is drawn but not the simulation.
 */
using Engine;
using Replays;
using RopeDelivery;
using VelmoraSDKSlim;

namespace Game.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// Single throws when no look or more than one has the id, so a mistyped id fails here.
    /// </summary>
    private static Cosmetic Named(string id) => Looks.All.Single(look => look.Id == id);

    /// <summary>
    /// The type is qualified because inside this namespace plain Shop means the namespace
    /// Game.Tests.Shop.
    /// </summary>
    private static RopeDelivery.Shop BuildShop() => ShopPanel.Build(UiBuilder.Canvas("Rewards").Transform);

    [Fact]
    public void A_purchase_spends_the_price_puts_the_look_on_and_is_kept_after_a_relaunch()
    {
        // Both hosts share this folder, and the first is disposed before the second starts, so the
        // second sees only what was saved.
        var folder = TestFolders.New();
        try
        {
            using (var host = new HeadlessHost(new WorldOptions { DataFolder = folder }))
            {
                var shop = BuildShop();
                shop.Show();
                Purse.Add("Gem2", 2);
                Purse.Add("Gem4", 1);
                // A new purse starts with 100 gold. The gems are the sum over kinds, 2 + 1, and
                // the text follows the purse without another Show.
                Assert.Equal("GOLD 100    GEMS 3", shop.PurseTxt!.Content);

                // Choose buys and puts on in one call. The box costs 60 gold, and the courier
                // takes 3 gems across two kinds.
                shop.Choose(Named("box.candy"));
                shop.Choose(Named("courier.picnic"));

                Assert.Equal("GOLD 40    GEMS 0", shop.PurseTxt.Content);
                Assert.Equal((40, 0, 0), (Purse.Count("Gold"), Purse.Count("Gem2"), Purse.Count("Gem4")));
                Assert.Equal(("box.candy", "courier.picnic"), (Looks.Worn(LookKind.Box).Id, Looks.Worn(LookKind.Courier).Id));
                var labels = shop.Tiles.ToDictionary(t => t.Look.Id, t => (t.Label!.Content, t.Button!.Interactable));
                Assert.Equal(("IN USE", false), labels["box.candy"]);
                Assert.Equal(("USE", true), labels["box.standard"]);
                // Too dear at 40 gold, yet still pressable: the refusal comes on choosing, not by
                // disabling the tile.
                Assert.Equal(("90 GOLD", true), labels["box.polka"]);
                Assert.Equal(("5 GEMS", true), labels["courier.disco"]);
            }

            using (new HeadlessHost(new WorldOptions { DataFolder = folder }))
            {
                var shop = BuildShop();
                shop.Show();
                Assert.Equal("GOLD 40    GEMS 0", shop.PurseTxt!.Content);
                Assert.True(Looks.Owns(Named("box.candy")));
                Assert.Equal("box.candy", Looks.Worn(LookKind.Box).Id);
                // Choosing an owned look only puts it on, so the gold stays at 40.
                shop.Choose(Looks.StandardBox);
                Assert.Equal("box.standard", Looks.Worn(LookKind.Box).Id);
                Assert.Equal(40, Purse.Count("Gold"));
            }
        }
        finally
        {
            TestFolders.Remove(folder);
        }
    }

    /// <summary>
    /// Each purse is one short of the price: 89 for 90 gold, 4 for 5 gems.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "box.polka", 89, RopeDelivery.Shop.NotEnoughGoldText },
        { "courier.disco", 4, RopeDelivery.Shop.NotEnoughGemsText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_look_dearer_than_the_purse_is_refused_and_nothing_is_spent(string id, int held, string line)
    {
        using var host = new HeadlessHost();
        var look = Named(id);
        // Gold is set rather than added, because a new purse already holds some and the sum would
        // cover the price.
        if (look.Currency == Currency.Gold) Preferences.SetInt(Purse.Key(Purse.Gold), held);
        else Purse.Add("Gem1", held);
        var shop = BuildShop();
        shop.Show();

        shop.Choose(look);

        Assert.Equal(line, shop.NoticeTxt!.Content);
        Assert.Equal(held, Purse.Held(look.Currency));
        Assert.False(Looks.Owns(look));
        Assert.False(Looks.Buy(Looks.StandardBox));
    }

    [Fact]
    public void Gems_are_spent_kind_by_kind_in_order()
    {
        using var host = new HeadlessHost();
        Purse.Add("Gem1", 1);
        Purse.Add("Gem3", 2);
        Purse.Add("Gem4", 4);

        // Takes 1 of Gem1, 2 of Gem3 and 2 of Gem4, which leaves 2. The next call asks for 3 and
        // must take nothing, not even those 2.
        Assert.True(Purse.TrySpend(Currency.Gems, 5));
        Assert.False(Purse.TrySpend(Currency.Gems, 3));

        Assert.Equal([0, 0, 0, 2], Purse.GemKinds.Select(Purse.Count));
    }

    /// <summary>
    /// A level played in bought looks shows them on the parcel and the couriers, and ends in the very state the same
    /// play ends in with the standard looks: its replay, checked without any look, agrees.
    /// </summary>
    [Fact]
    public void Looks_worn_in_play_show_on_the_level_and_change_nothing_of_its_simulation()
    {
        var standard = PlayLevel(wearing: null, out _);
        var worn = PlayLevel(wearing: [Named("box.racing"), Named("courier.sailor")], out var painted);

        Assert.Equal(LookArt.Texture(Named("box.racing")), painted.Parcel);
        Assert.Equal(LookArt.Texture(Named("courier.sailor")), painted.Shirt);
        Assert.Equal(Named("courier.sailor").Trousers, painted.Trousers);
        Assert.Equal(standard.Header.FinalState, worn.Header.FinalState);
        Assert.Equal(standard.Header.Ticks, worn.Header.Ticks);
        Assert.True(ReplayCheck.Check(worn).Verified);
    }

    /// <summary>
    /// Looks are bought before the level loads, and buying also puts them on. The painted parts are
    /// read before the driver plays, and the replay is fetched while the host is still alive.
    /// </summary>
    private static Replay PlayLevel(Cosmetic[]? wearing, out (Texture2D? Parcel, Texture2D? Shirt, Color Trousers) painted)
    {
        var plans = Autopilot.PlanLevel(0);
        var (width, height) = AutopilotWorld.DefaultScreen;
        using var host = new HeadlessHost(new WorldOptions
        {
            Identity = GameIdentity.Application, Seed = AutopilotWorld.Seed, ScreenWidth = width, ScreenHeight = height,
        });
        foreach (var look in wearing ?? [])
        {
            // Adds the full price, so the purchase cannot fail for want of money.
            Purse.Add(look.Currency == Currency.Gold ? Purse.Gold : "Gem1", look.Price);
            Assert.True(Looks.Buy(look));
        }
        AutopilotWorld.Load(host.World, 0, rewards: false);
        host.Step();
        host.Step();
        var game = Singleton<GameManager>.Instance!;
        var box = game.CurrentDeliveryBox!.Transform;
        var model = box.GetChild(game.CurrentDeliveryNumber);
        var courier = EngineObject.FindFirstObjectByType<DeliveryCharacter>()!.GameObject;
        var parts = courier.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        painted = (model.GetChild(2).GetComponent<MeshRenderer>()!.Material!.Texture,
            parts.Single(p => p.GameObject.Name == "Torso").Material!.Texture,
            parts.First(p => p.GameObject.Name == "UpperShape" && p.Transform.Parent!.GameObject.Name == "LeftLeg").Material!.Color);
        var driver = new ThrowDriver(host);
        driver.Run(Autopilot.PlayingLevels(driver, [plans], (_, _) => { }));
        return EngineObject.FindFirstObjectByType<AttemptRecorder>()!.LastReplay()!;
    }
}
