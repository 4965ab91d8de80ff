using Engine;

namespace RopeDelivery;

/// <summary>
/// The game's names for the platform, in one place for every host that runs it (the desktop window, the autopilot's
/// headless worlds, the tests): the product name, the store's package identifier, the data folder and the prefix of
/// the operator's environment variables. They stay as they shipped: players' progress is found by the folder, and
/// operators' settings (ROPE_DELIVERY_AD_FILL_RATE, ROPE_DELIVERY_REACHABILITY, ...) by the prefix.
/// </summary>
public static class GameIdentity
{
    public const string ProductName = "Rope Delivery";

    public static ApplicationIdentity Application { get; } = new(ProductName, "com.velmora.ropedelivery", "rope-delivery", "ROPE_DELIVERY_");
}
