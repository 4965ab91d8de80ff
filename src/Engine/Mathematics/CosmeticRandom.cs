namespace Engine;

/// <summary>
/// Random numbers for what only decorates (confetti, which promotion to show, how a wheel spins before it lands): a
/// stream apart from <see cref="GameRandom"/>, so a decoration drawn while a level plays never shifts the level's own
/// draws, and a recorded level plays back the same whatever was on screen around it.
/// </summary>
public static class CosmeticRandom
{
    private static Random Source => World.Current.CosmeticRandom;

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => GameRandom.Scale(min, max, Source);
}
