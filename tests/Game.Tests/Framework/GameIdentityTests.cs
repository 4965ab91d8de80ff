/*
 * Pins the product name, package identifier, data folder and environment variable names to literal
 * text, because a change in any of them would make a new build look elsewhere for existing files
 * and settings.
 */
using Engine;
using Engine.Ads;
using RopeDelivery;

namespace Game.Tests.Framework;

public sealed class GameIdentityTests
{
    [Fact]
    public void The_game_keeps_the_names_it_shipped_with_so_players_files_and_operators_settings_are_still_found()
    {
        using var host = new HeadlessHost(new WorldOptions { Identity = GameIdentity.Application });
        var asked = new List<string>();

        // The lookup answers null to each name and only notes it, so the machine's real
        // environment plays no part and the list keeps the order of asking.
        AdSettings.FromEnvironment(GameIdentity.Application, name =>
        {
            asked.Add(name);
            return null;
        });

        Assert.Equal(("Rope Delivery", "com.velmora.ropedelivery"), (Application.ProductName, Application.PackageIdentifier));
        Assert.Equal(UserDataFolder.For("rope-delivery"), UserDataFolder.For(GameIdentity.Application));
        Assert.Equal(["ROPE_DELIVERY_AD_FILL_RATE", "ROPE_DELIVERY_AD_LOAD_LATENCY", "ROPE_DELIVERY_AD_FAIL_DISPLAY", "ROPE_DELIVERY_AD_CLOSE_DELAY",
            "ROPE_DELIVERY_AD_REWARDED_SECONDS"], asked);
        Assert.Equal("ROPE_DELIVERY_REACHABILITY", GameIdentity.Application.Variable(DesktopApplicationServices.ReachabilitySetting));
    }
}
