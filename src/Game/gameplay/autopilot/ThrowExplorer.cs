using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>A sequence of throws after which the level can no longer end, and where it left the box.</summary>
public sealed record DeadEnd(int Level, int Sequence, IReadOnlyList<ThrowPlan> Throws, Vector2 Box, string Reason)
{
    public override string ToString() =>
        $"level {Level + 1} sequence {Sequence}: {Reason}, box at ({Box.X:0.00}, {Box.Y:0.00}) after " +
        string.Join(" ", Throws.Select(plan => $"[{plan.Place.X:0.00},{plan.Place.Y:0.00}>{plan.Drag.X:0.00},{plan.Drag.Y:0.00}]"));
}

/// <summary>What exploring one level found.</summary>
public sealed record ExplorationReport(int Level, int Sequences, int Throws, int Won, int Lost, IReadOnlyList<DeadEnd> DeadEnds)
{
    public override string ToString() =>
        $"level {Level + 1}: {Sequences} sequences, {Throws} throws, {Won} won, {Lost} lost, {DeadEnds.Count} dead ends";
}

/// <summary>
/// Plays many seeded random throw sequences on a level, each in its own headless world from the spawn,
/// and reports every sequence that leaves the level where it can neither be won nor lost: nothing
/// settles within a bounded game time and no throw can be made, or a throw can be made but none of the
/// strongest throws moves the box. The same seed gives the same sequences.
/// </summary>
public static class ThrowExplorer
{
    public const int DefaultThrowsPerSequence = 6;

    // Game seconds the level may take to give the box back to a pair of hands that can throw it.
    private const float SettleSeconds = 12f;

    // A throw whose box never gets further than this from where it was held has not moved it.
    private const float MovedDistance = 1f;

    // The strongest throws there are: both ways sideways across the whole range, and straight up.
    private static readonly ThrowPlan[] Probes =
    [
        new(new Vector2(3f, 0.2f), new Vector2(-3f, -0.4f)),
        new(new Vector2(-3f, 0.2f), new Vector2(3f, -0.4f)),
        new(new Vector2(1.2f, 0.9f), new Vector2(-1.2f, -0.8f)),
        new(new Vector2(-1.2f, 0.9f), new Vector2(1.2f, -0.8f)),
    ];

    private static GameManager Game => Singleton<GameManager>.Instance!;

    /// <summary>
    /// Explores <paramref name="level"/> with <paramref name="sequences"/> sequences of up to
    /// <paramref name="throwsPerSequence"/> random throws, numbered from <paramref name="first"/> (a
    /// reported dead end is played again by starting at its number).
    /// </summary>
    public static ExplorationReport Explore(int level, int sequences, int seed, int throwsPerSequence = DefaultThrowsPerSequence, int first = 0)
    {
        var deadEnds = new List<DeadEnd>();
        int throws = 0, won = 0, lost = 0;
        // Random throws rarely climb far, so each sequence first follows the way up the autopilot found
        // for a random number of throws: the states further up the level are explored as well.
        var wayUp = Autopilot.PlanLevel(level);
        for (var sequence = first; sequence < first + sequences; sequence++)
        {
            var sequenceSeed = SequenceSeed(seed, level, sequence);
            var sampler = new ThrowSampler(sequenceSeed);
            var prefix = new Random(sequenceSeed).Next(wayUp.Count);
            var made = 0;
            var run = Play(level, sequenceSeed, prefix + throwsPerSequence, box => made++ < prefix ? wayUp[made - 1] : sampler.Next(box).Plan);
            throws += run.Throws.Count;
            if (run.Outcome == ThrowOutcome.Won) won++;
            else if (run.Outcome == ThrowOutcome.Lost) lost++;
            if (run.Reason is { } reason) deadEnds.Add(new DeadEnd(level, sequence, run.Throws, run.Box, reason));
        }
        return new ExplorationReport(level, sequences, throws, won, lost, deadEnds);
    }

    /// <summary>
    /// Plays <paramref name="throws"/> one after another from the level's spawn and tells whether the
    /// level is then at a dead end (the reason) or still has a way on (null).
    /// </summary>
    public static string? Check(int level, IReadOnlyList<ThrowPlan> throws, int seed = AutopilotWorld.Seed)
    {
        var next = 0;
        return Play(level, seed, throws.Count, _ => throws[next++]).Reason;
    }

    private sealed record SequenceRun(List<ThrowPlan> Throws, ThrowOutcome Outcome, Vector2 Box, string? Reason);

    private static SequenceRun Play(int level, int seed, int count, Func<Vector2, ThrowPlan> choose)
    {
        using var host = AutopilotWorld.Start(level, seed);
        var driver = new ThrowDriver(host);
        var made = new List<ThrowPlan>();
        for (var i = 0; i < count; i++)
        {
            if (!driver.WaitUntilReady(SettleSeconds)) return Ended(made, "nothing settles and no throw can be made");
            var plan = choose(BoxPosition());
            made.Add(plan);
            if (driver.Throw(plan) is ThrowOutcome.Won or ThrowOutcome.Lost) return Ended(made, null);
        }
        if (!driver.WaitUntilReady(SettleSeconds)) return Ended(made, "nothing settles and no throw can be made");
        return Ended(made, Movable(host, driver) ? null : "no throw moves the box");
    }

    private static SequenceRun Ended(List<ThrowPlan> made, string? trouble)
    {
        var game = Game;
        var outcome = game.Win ? ThrowOutcome.Won : game.Lose ? ThrowOutcome.Lost : ThrowOutcome.Held;
        // A level that was won or lost has ended, whatever happened on the way.
        return new SequenceRun(made, outcome, BoxPosition(), outcome == ThrowOutcome.Held ? trouble : null);
    }

    // Tries the strongest throws in turn until one ends the level or carries the box away from the
    // hands (a box that comes back to the same hands afterwards was still moved).
    private static bool Movable(HeadlessHost host, ThrowDriver driver)
    {
        foreach (var probe in Probes)
        {
            var held = BoxPosition();
            var farthest = 0f;
            foreach (var _ in driver.Throwing(probe))
            {
                host.Step();
                farthest = MathF.Max(farthest, Vector2.Distance(held, BoxPosition()));
            }
            if (Game.Win || Game.Lose || farthest > MovedDistance) return true;
            if (!driver.WaitUntilReady(SettleSeconds)) return false;
        }
        return false;
    }

    // Stable from run to run (unlike the framework's hash combiner, which is salted per process).
    private static int SequenceSeed(int seed, int level, int sequence) => unchecked((seed * 7919 + level) * 104729 + sequence);

    private static Vector2 BoxPosition()
    {
        var position = Game.CurrentDeliveryBox!.Transform.Position;
        return new Vector2(position.X, position.Y);
    }
}
