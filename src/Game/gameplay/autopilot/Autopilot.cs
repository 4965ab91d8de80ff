using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>What an autopilot run did.</summary>
public readonly record struct AutopilotResult(int Won, int Lost, int Throws);

/// <summary>
/// Plays levels by itself. For each throw it tries candidate drags by replaying the level from its
/// spawn with the throws chosen so far plus the candidate (the engine is deterministic), and keeps the
/// first candidate that delivers the box or lifts it to a higher pair of hands.
/// </summary>
public static class Autopilot
{
    public const int MaxThrowsPerLevel = 8;

    /// <summary>Press on one side of the box at these heights (relative to it)...</summary>
    private static readonly float[] PlaceHeights = [0.2f, 0f, 0.1f, 0.3f, -0.1f];

    /// <summary>...and drag to the other side, at these heights.</summary>
    private static readonly float[] DragHeights = [-0.3f, -0.2f, -0.4f, -0.1f, -0.5f, 0f];

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Plays <paramref name="levels"/> levels from <paramref name="startLevel"/>. Headless runs play the
    /// chosen throws in a headless world; otherwise <paramref name="watch"/> sees every frame of the final
    /// play of each level (the desktop program draws it).
    /// </summary>
    public static AutopilotResult Run(int levels, bool headless, int startLevel = 0, Action<HeadlessHost>? watch = null)
    {
        int won = 0, lost = 0, throws = 0;
        for (var i = 0; i < levels; i++)
        {
            var plans = PlanLevel(startLevel + i);
            throws += plans.Count;
            if (Replay(startLevel + i, plans, headless ? null : watch).Outcome == ThrowOutcome.Won) won++;
            else lost++;
        }
        return new AutopilotResult(won, lost, throws);
    }

    /// <summary>The throws that win the level, or the best found when none wins within the budget.</summary>
    public static List<ThrowPlan> PlanLevel(int level)
    {
        var plans = new List<ThrowPlan>();
        while (plans.Count < MaxThrowsPerLevel)
        {
            ThrowPlan? best = null;
            var bestScore = float.NegativeInfinity;
            foreach (var candidate in Candidates())
            {
                var trial = new List<ThrowPlan>(plans) { candidate };
                var (outcome, gain) = Replay(level, trial, null);
                if (outcome == ThrowOutcome.Won) return trial;
                if (outcome == ThrowOutcome.Climbed)
                {
                    best = candidate;
                    break;
                }
                var score = outcome == ThrowOutcome.Held ? gain : gain - 100f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = candidate;
                }
            }
            plans.Add(best!.Value);
        }
        return plans;
    }

    private static IEnumerable<ThrowPlan> Candidates()
    {
        foreach (var place in PlaceHeights)
        foreach (var drag in DragHeights)
        foreach (var side in Sides)
            yield return new ThrowPlan(new Vector2(1.7f * side, place), new Vector2(-1.5f * side, drag));
    }

    /// <summary>Plays the level from spawn with the given throws; the last throw's outcome and how much height it gained.</summary>
    private static (ThrowOutcome Outcome, float Gain) Replay(int level, List<ThrowPlan> plans, Action<HeadlessHost>? watch)
    {
        using var host = AutopilotWorld.Start(level);
        var driver = new ThrowDriver(host) { Watch = watch };
        var outcome = ThrowOutcome.Stuck;
        foreach (var plan in plans)
        {
            if (!driver.WaitUntilReady()) return (Singleton<GameManager>.Instance!.Win ? ThrowOutcome.Won : ThrowOutcome.Stuck, 0f);
            outcome = driver.Throw(plan);
            if (outcome is ThrowOutcome.Won or ThrowOutcome.Lost or ThrowOutcome.Stuck) break;
        }
        return (outcome, driver.PeakHeight - driver.StartHeight);
    }
}
