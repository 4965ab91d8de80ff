using Engine;

namespace RopeDelivery;

/// <summary>
/// The gold and gems the lucky wheel and the treasure hunt give, with the hunt's other totals, kept in the preferences
/// of this machine (one key per category, the hunt's "totalGold" and so on) and spent in the shop. None of it reaches the
/// backend or becomes sats: it buys looks. A new player starts with <see cref="StartingGold"/> gold.
/// </summary>
public static class Purse
{
    public const int StartingGold = 100;
    public const string Gold = "Gold";

    /// <summary>The four gem kinds; the shop prices in gems of any kind and spends them in this order.</summary>
    public static readonly string[] GemKinds = ["Gem1", "Gem2", "Gem3", "Gem4"];

    static Purse() => StaticState.Register(() => Changed = null);

    /// <summary>Raised after every change of a count.</summary>
    public static event Action? Changed;

    public static string Key(string category) => "total" + category;

    public static int Count(string category) => Preferences.GetInt(Key(category), category == Gold ? StartingGold : 0);

    public static int Gems => GemKinds.Sum(Count);

    /// <summary>What the player holds of <paramref name="currency"/>.</summary>
    public static int Held(Currency currency) => currency == Currency.Gold ? Count(Gold) : Gems;

    /// <summary>Adds a prize; nothing for an amount below 1.</summary>
    public static void Add(string category, int amount)
    {
        if (amount < 1) return;
        Store(category, Count(category) + amount);
        Preferences.Save();
        Changed?.Invoke();
    }

    /// <summary>Takes <paramref name="price"/> of <paramref name="currency"/>, or nothing at all when the player holds less.</summary>
    public static bool TrySpend(Currency currency, int price)
    {
        if (price < 0 || Held(currency) < price) return false;
        if (currency == Currency.Gold)
        {
            Store(Gold, Count(Gold) - price);
        }
        else
        {
            var left = price;
            foreach (var kind in GemKinds)
            {
                var taken = Math.Min(left, Count(kind));
                Store(kind, Count(kind) - taken);
                left -= taken;
            }
        }
        Preferences.Save();
        Changed?.Invoke();
        return true;
    }

    private static void Store(string category, int count) => Preferences.SetInt(Key(category), count);
}

/// <summary>What the shop prices in.</summary>
public enum Currency
{
    Gold,
    Gems,
}
