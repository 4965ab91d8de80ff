namespace Engine.Ads;

/// <summary>The picture drawn on a house advert.</summary>
public enum CreativeArt
{
    LuckyWheel,
    ParcelStack,
}

/// <summary>One house advert: what it says (the tagline on banners, the caption on full-screen cards), its colours and its picture.</summary>
public sealed record HouseCreative(string Identifier, string Title, string Caption, string Tagline, string CallToAction, Color Background, Color Accent, CreativeArt Art)
{
    /// <summary>The game's own lucky wheel and a sister game by the makers of <paramref name="productName"/>; loads take them in turn.</summary>
    public static IReadOnlyList<HouseCreative> Catalogue(string productName) =>
    [
        new("house-lucky-wheel", "SPIN THE LUCKY WHEEL", "Free spins every day. Land on a money piece and the sats go straight to your balance.",
            "Free spins, real sats", "SPIN NOW", new Color(0.16f, 0.12f, 0.36f), new Color(1f, 0.78f, 0.18f), CreativeArt.LuckyWheel),
        new("house-parcel-panic", "PARCEL PANIC", $"Stack the parcels, beat the clock, keep the tower standing. A new puzzle from the makers of {productName}.",
            "Stack. Balance. Deliver.", "PLAY FREE", new Color(0.06f, 0.45f, 0.52f), new Color(1f, 0.55f, 0.25f), CreativeArt.ParcelStack),
    ];
}
