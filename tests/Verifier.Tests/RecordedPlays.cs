using System.Numerics;
using Engine;
using Replays;
using RopeDelivery;

namespace Verifier.Tests;

/// <summary>Attempts recorded while the autopilot (or a throw of its own) plays a level headless, made once per test run.</summary>
internal static class RecordedPlays
{
    private static readonly Lazy<Replay> WinPlay = new(() => Record(2, losing: false));
    private static readonly Lazy<Replay> LossPlay = new(() => Record(2, losing: true));

    /// <summary>The autopilot's win of the first level whose drops break the box.</summary>
    public static Replay Win => WinPlay.Value;

    /// <summary>A loss on the same level: the first throw straight down.</summary>
    public static Replay Loss => LossPlay.Value;

    // Throws tried one at a time from the level's spawn until one breaks the box.
    private static readonly ThrowPlan[] Wild =
    [
        new(new Vector2(1.7f, 0.2f), new Vector2(-1.5f, -0.5f)),
        new(new Vector2(-1.7f, 0.2f), new Vector2(1.5f, -0.5f)),
        new(new Vector2(1.7f, 0f), new Vector2(1.7f, -0.5f)),
        new(new Vector2(-1.7f, 0f), new Vector2(-1.7f, -0.5f)),
        new(new Vector2(1.7f, 0.3f), new Vector2(0f, -0.5f)),
        new(new Vector2(-1.7f, 0.3f), new Vector2(0f, -0.5f)),
    ];

    /// <summary>A win (or a loss) of <paramref name="level"/>, played under <paramref name="ticket"/> when one is given.</summary>
    public static Replay Record(int level, bool losing, (string Id, int Seed)? ticket = null)
    {
        foreach (var plans in losing ? Wild.Select(plan => new List<ThrowPlan> { plan }) : [Autopilot.PlanLevel(level)])
        {
            using var host = AutopilotWorld.Start(level);
            if (ticket is { } given) EngineObject.FindFirstObjectByType<AttemptRecorder>()!.TicketSource = () => given;
            var driver = new ThrowDriver(host);
            foreach (var plan in plans)
            {
                if (!driver.WaitUntilReady() || driver.Throw(plan) is ThrowOutcome.Won or ThrowOutcome.Lost) break;
            }
            var recorder = EngineObject.FindFirstObjectByType<AttemptRecorder>()!;
            if (recorder.LastReplay() is { } replay && replay.Header.Outcome == (losing ? ReplayOutcome.Lost : ReplayOutcome.Won)) return replay;
        }
        throw new InvalidOperationException($"No play of level {level} ended in a {(losing ? "loss" : "win")}.");
    }
}
