using System.Globalization;

namespace Backend.Client;

/// <summary>A count of sats as the player reads it, in the game and in the server's replies: "1 sat", "0 sats", "35 sats".</summary>
public static class SatAmounts
{
    public static string Text(long sats) => sats.ToString(CultureInfo.InvariantCulture) + (sats == 1 ? " sat" : " sats");
}
