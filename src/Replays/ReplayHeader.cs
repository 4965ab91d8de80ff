namespace Replays;

/// <summary>
/// What a recorded level attempt claims about itself: the build that played it, the attempt ticket it was played
/// under, the level with the random choices made at its spawn, the screen it was played on, how long it ran and how it
/// ended, and a hash of the simulation's state at that end. A verifier replays the events and checks every claim.
/// </summary>
/// <param name="Build">The simulation's identity (<see cref="ReplayLimits.BuildIdLength"/> bytes as lower-case hex).</param>
/// <param name="AttemptId">The ticket the server handed out for this attempt.</param>
/// <param name="Seed">The ticket's seed: the level's random choices come from it.</param>
/// <param name="Level">The level number, 0 for the first level.</param>
/// <param name="Template">The catalogue entry the level was built from.</param>
/// <param name="BoxModel">The box model drawn at the spawn.</param>
/// <param name="ObstaclePattern">The obstacle pattern drawn at the spawn.</param>
/// <param name="ScreenWidth">The window's width in pixels when the level was spawned.</param>
/// <param name="ScreenHeight">The window's height in pixels when the level was spawned.</param>
/// <param name="TickRate">Simulation steps per second of unscaled time.</param>
/// <param name="Ticks">Steps from the spawn to the end, the end's own step included.</param>
/// <param name="Outcome">How the attempt ended.</param>
/// <param name="FinalState">Hash of the simulation's state at the end (lower-case hex).</param>
public sealed record ReplayHeader(
    string Build,
    string AttemptId,
    int Seed,
    int Level,
    int Template,
    int BoxModel,
    int ObstaclePattern,
    int ScreenWidth,
    int ScreenHeight,
    int TickRate,
    int Ticks,
    ReplayOutcome Outcome,
    string FinalState)
{
    /// <summary>The unscaled time the attempt took to play, from its spawn to its end.</summary>
    public TimeSpan PlayTime => TimeSpan.FromSeconds((double)Ticks / TickRate);
}
