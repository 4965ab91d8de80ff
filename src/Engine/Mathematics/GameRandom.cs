namespace Engine;

/// <summary>
/// The simulation's random numbers. Seeded per <see cref="World"/> and again wherever the world is reseeded (a level's
/// spawn), so a run with the same seed and the same inputs draws the same numbers. Decorations draw from
/// <see cref="CosmeticRandom"/> instead.
/// </summary>
public static class GameRandom
{
    private static Random Source => World.Current.Random;

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Scale(min, max, Source);

    /// <summary>A float in [min, max] drawn from <paramref name="source"/>.</summary>
    internal static float Scale(float min, float max, Random source)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale by the next representable step so max can be reached.
        var t = (float)(source.NextDouble() * (1.0 + 1e-7));
        return Math.Min(min + (max - min) * t, max);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
