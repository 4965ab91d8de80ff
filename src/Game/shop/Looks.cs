using Engine;

namespace RopeDelivery;

/// <summary>What a look dresses: the delivery box, or the couriers who throw it.</summary>
public enum LookKind
{
    Box,
    Courier,
}

/// <summary>How a look's two colours are laid over its surface.</summary>
public enum LookPattern
{
    Plain,
    Stripes,
    Dots,
    Checks,
    Zigzag,
}

/// <summary>
/// One look of the shop. A box look covers the main part of every parcel model (tape, ribbons and lids keep their own
/// colours); a courier look covers the couriers' shirts and caps with <see cref="Main"/> and <see cref="Second"/> in its
/// pattern, and their trousers with <see cref="Trousers"/>. A free look is the game's own design and changes nothing.
/// </summary>
public sealed record Cosmetic(string Id, LookKind Kind, string Name, Currency Currency, int Price, LookPattern Pattern, Color Main, Color Second,
    Color Trousers = default)
{
    public bool IsStandard => Price == 0;
}

/// <summary>
/// The shop's looks, and which of them the player owns and wears, kept in the preferences. Looks only paint: they
/// never change a collider, a mass, a physics object, the simulation's random numbers or a gameplay flag.
/// </summary>
public static class Looks
{
    public const string OwnedKey = "shop.owned";
    public const string BoxKey = "shop.box";
    public const string CourierKey = "shop.courier";

    public static readonly Cosmetic StandardBox = new("box.standard", LookKind.Box, "STANDARD", Currency.Gold, 0, LookPattern.Plain, Color.White, Color.White);
    public static readonly Cosmetic StandardCourier =
        new("courier.standard", LookKind.Courier, "STANDARD", Currency.Gems, 0, LookPattern.Plain, Color.White, Color.White);

    public static readonly Cosmetic[] All =
    [
        StandardBox,
        new("box.candy", LookKind.Box, "CANDY", Currency.Gold, 60, LookPattern.Stripes, Color.FromBytes(236, 72, 128), Color.FromBytes(255, 240, 246)),
        new("box.polka", LookKind.Box, "POLKA", Currency.Gold, 90, LookPattern.Dots, Color.FromBytes(40, 110, 220), Color.FromBytes(250, 250, 255)),
        new("box.racing", LookKind.Box, "RACING", Currency.Gold, 150, LookPattern.Checks, Color.FromBytes(30, 30, 34), Color.FromBytes(250, 250, 250)),
        new("box.royal", LookKind.Box, "ROYAL", Currency.Gold, 250, LookPattern.Zigzag, Color.FromBytes(250, 196, 40), Color.FromBytes(150, 60, 200)),
        StandardCourier,
        new("courier.sailor", LookKind.Courier, "SAILOR", Currency.Gems, 2, LookPattern.Stripes, Color.FromBytes(30, 50, 120), Color.FromBytes(245, 245, 250),
            Color.FromBytes(235, 235, 240)),
        new("courier.picnic", LookKind.Courier, "PICNIC", Currency.Gems, 3, LookPattern.Checks, Color.FromBytes(210, 40, 50), Color.FromBytes(255, 255, 255),
            Color.FromBytes(60, 70, 90)),
        new("courier.disco", LookKind.Courier, "DISCO", Currency.Gems, 5, LookPattern.Dots, Color.FromBytes(130, 40, 190), Color.FromBytes(255, 215, 60),
            Color.FromBytes(30, 30, 40)),
    ];

    static Looks() => StaticState.Register(() => Changed = null);

    /// <summary>Raised after the player buys or puts on a look.</summary>
    public static event Action? Changed;

    public static Cosmetic Find(string id) => All.FirstOrDefault(look => look.Id == id) ?? StandardBox;

    public static bool Owns(Cosmetic look) => look.IsStandard || OwnedIds().Contains(look.Id);

    /// <summary>The look the player wears of <paramref name="kind"/>; the standard one unless another is owned and chosen.</summary>
    public static Cosmetic Worn(LookKind kind)
    {
        var standard = kind == LookKind.Box ? StandardBox : StandardCourier;
        var chosen = All.FirstOrDefault(look => look.Kind == kind && look.Id == Preferences.GetString(WornKey(kind)));
        return chosen is not null && Owns(chosen) ? chosen : standard;
    }

    /// <summary>Buys a look the player does not own yet with its price, and puts it on; false when the purse holds too little.</summary>
    public static bool Buy(Cosmetic look)
    {
        if (Owns(look)) return false;
        if (!Purse.TrySpend(look.Currency, look.Price)) return false;
        Preferences.SetString(OwnedKey, string.Join(',', OwnedIds().Append(look.Id)));
        Wear(look);
        return true;
    }

    /// <summary>Puts on an owned look.</summary>
    public static void Wear(Cosmetic look)
    {
        if (!Owns(look)) return;
        Preferences.SetString(WornKey(look.Kind), look.Id);
        Preferences.Save();
        Changed?.Invoke();
    }

    private static string WornKey(LookKind kind) => kind == LookKind.Box ? BoxKey : CourierKey;

    private static string[] OwnedIds() => Preferences.GetString(OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries);
}
