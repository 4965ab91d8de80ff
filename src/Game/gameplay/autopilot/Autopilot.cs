using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>What an autopilot run did.</summary>
public readonly record struct AutopilotResult(int Won, int Lost, int Throws);

/// <summary>
/// Plays levels by itself. For each throw it tries candidate drags by replaying from a level's spawn
/// with the throws chosen so far plus the candidate (the engine is deterministic), and keeps the first
/// candidate that delivers the box or lifts it to a higher pair of hands.
/// </summary>
public static class Autopilot
{
    public const int MaxThrowsPerLevel = 8;

    /// <summary>How long the end of a level stays on screen before the autopilot presses the button.</summary>
    private const float EndScreenSeconds = 2f;

    private const float LevelEndWaitSeconds = 10f;

    /// <summary>Press on one side of the box at these heights (relative to it)...</summary>
    private static readonly float[] PlaceHeights = [0.2f, 0f, 0.1f, 0.3f, -0.1f];

    /// <summary>...and drag to the other side, at these heights.</summary>
    private static readonly float[] DragHeights = [-0.3f, -0.2f, -0.4f, -0.1f, -0.5f, 0f];

    private static readonly float[] Sides = [-1f, 1f];

    private static GameManager Game => Singleton<GameManager>.Instance!;

    /// <summary>Plays <paramref name="levels"/> levels from <paramref name="startLevel"/>, each in its own headless world from its spawn.</summary>
    public static AutopilotResult Run(int levels, int startLevel = 0)
    {
        int won = 0, lost = 0, throws = 0;
        for (var i = 0; i < levels; i++)
        {
            var plans = PlanLevel(startLevel + i);
            throws += plans.Count;
            if (Replay(startLevel + i, [], plans).Outcome == ThrowOutcome.Won) won++;
            else lost++;
        }
        return new AutopilotResult(won, lost, throws);
    }

    /// <summary>The throws that win the level, or the best found when none wins within the budget.</summary>
    public static List<ThrowPlan> PlanLevel(int level) => PlanLevel(level, [], null);

    /// <summary>
    /// The throws for <paramref name="levels"/> levels played one after another in one world from
    /// <paramref name="startLevel"/>, the end-of-level button pressed after each, as
    /// <see cref="PlayingLevels"/> plays them in a window of the shape <paramref name="screen"/>. With a
    /// <paramref name="cycle"/>, the levels come in laps of that many: a won lap goes back to its first level.
    /// </summary>
    public static List<List<ThrowPlan>> PlanRun(int startLevel, int levels, (int Width, int Height) screen, int cycle = 0)
    {
        var run = new List<List<ThrowPlan>>();
        for (var i = 0; i < levels; i++) run.Add(PlanLevel(startLevel, run, screen, cycle));
        return run;
    }

    /// <summary>
    /// The frames of a whole run: every level's throws, a pause on its end screen and the press of the
    /// end-of-level button (in laps of <paramref name="cycle"/> levels when it is given, as planned);
    /// <paramref name="result"/> is told how each level ended.
    /// </summary>
    public static IEnumerable<int> PlayingLevels(ThrowDriver driver, IReadOnlyList<List<ThrowPlan>> run, Action<bool, int> result, int cycle = 0)
    {
        for (var i = 0; i < run.Count; i++)
        {
            foreach (var frame in PlayingLevel(driver, run[i])) yield return frame;
            result(Game.Win, run[i].Count);
            foreach (var frame in PressingNext(driver, LevelsBack(i, cycle))) yield return frame;
        }
    }

    // After the last level of a lap the run goes back to the lap's first level.
    private static int LevelsBack(int index, int cycle) => cycle > 0 && (index + 1) % cycle == 0 ? cycle : 0;

    private static List<ThrowPlan> PlanLevel(int startLevel, IReadOnlyList<List<ThrowPlan>> earlier, (int, int)? screen, int cycle = 0)
    {
        var plans = new List<ThrowPlan>();
        while (plans.Count < MaxThrowsPerLevel)
        {
            ThrowPlan? best = null;
            var bestScore = float.NegativeInfinity;
            foreach (var candidate in Candidates())
            {
                var trial = new List<ThrowPlan>(plans) { candidate };
                var (outcome, gain) = Replay(startLevel, earlier, trial, screen, cycle);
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

    /// <summary>
    /// Plays from the spawn of <paramref name="startLevel"/>: the <paramref name="earlier"/> levels' throws
    /// (each followed by the end-of-level button), then the given throws; the last throw's outcome and
    /// how much height it gained.
    /// </summary>
    private static (ThrowOutcome Outcome, float Gain) Replay(int startLevel, IReadOnlyList<List<ThrowPlan>> earlier, List<ThrowPlan> plans,
        (int, int)? screen = null, int cycle = 0)
    {
        using var host = AutopilotWorld.Start(startLevel, screen: screen, rewards: false);
        var driver = new ThrowDriver(host);
        driver.Run(PlayingLevels(driver, earlier, static (_, _) => { }, cycle));
        driver.Run(PlayingLevel(driver, plans));
        return (driver.Outcome, driver.PeakHeight - driver.StartHeight);
    }

    // The throws of one level, until one of them ends it or cannot be made.
    private static IEnumerable<int> PlayingLevel(ThrowDriver driver, List<ThrowPlan> plans)
    {
        foreach (var plan in plans)
        {
            foreach (var frame in driver.WaitingUntilReady()) yield return frame;
            if (!ThrowDriver.Ready()) yield break;
            foreach (var frame in driver.Throwing(plan)) yield return frame;
            if (driver.Outcome is ThrowOutcome.Won or ThrowOutcome.Lost or ThrowOutcome.Stuck) yield break;
        }
    }

    // Waits for the end screen, leaves it up for a moment, then presses the end-of-level button; after a
    // win, <paramref name="levelsBack"/> levels earlier is where the game goes on.
    private static IEnumerable<int> PressingNext(ThrowDriver driver, int levelsBack = 0)
    {
        var game = Game;
        var frames = (int)(LevelEndWaitSeconds / driver.FrameTime);
        for (var i = 0; i < frames && !game.Win && !game.CanLose; i++) yield return i;
        for (var i = 0; i < (int)(EndScreenSeconds / driver.FrameTime); i++) yield return i;
        if (game.Win) Singleton<StorageManager>.Instance!.CurrentLevel -= levelsBack;
        if (EngineObject.FindFirstObjectByType<LevelManager>() is { } levels) driver.PressNext(levels);
        yield return 0;
    }
}
