/*
 * Records attempts by letting planned throws play levels in a headless world, then checks each
 * replay and compares the check's result with the header the recording wrote. One test covers
 * consecutive levels in one world, the other a replay passed through its byte form and one with a
 * falsified end state.
 */
using Engine;
using Replays;
using RopeDelivery;

namespace Game.Tests.Replays;

/// <summary>
/// Attempts recorded while playing replay headless to the same end: the step, the outcome and the state's fingerprint
/// to the bit, whether the level was the first of its world or came after others.
/// </summary>
public sealed class ReplayRoundTripTests
{
    [Fact]
    public void Levels_played_one_after_another_each_replay_to_their_recorded_end()
    {
        const int levels = 4;
        var run = Autopilot.PlanRun(0, levels, AutopilotWorld.DefaultScreen);
        var replays = new List<Replay>();
        using (var host = AutopilotWorld.Start(0))
        {
            var driver = new ThrowDriver(host);
            // The callback runs as each level ends and takes that level's replay at once, since a
            // later attempt would replace the last one.
            driver.Run(Autopilot.PlayingLevels(driver, run, (_, _) => replays.Add(EngineObject.FindFirstObjectByType<AttemptRecorder>()!.LastReplay()!)));
        }

        Assert.Equal(levels, replays.Count);
        Assert.Equal([0, 1, 2, 3], replays.Select(replay => replay.Header.Level));
        Assert.All(replays, replay => Assert.Equal(ReplayOutcome.Won, replay.Header.Outcome));
        // The recording world is already disposed here, so the checks cannot lean on its state.
        foreach (var replay in replays)
        {
            var verdict = ReplayCheck.Check(replay);
            Assert.True(verdict.Verified, $"level {replay.Header.Level}: {verdict.Reason}");
            Assert.Equal(replay.Header.FinalState, verdict.FinalState);
            Assert.Equal(replay.Header.Ticks, verdict.Ticks);
        }
    }

    [Fact]
    public void A_replay_read_back_from_its_bytes_checks_the_same_and_a_changed_claim_is_refused()
    {
        var replay = PlayLevel(0);
        Assert.True(ReplayCodec.TryRead(ReplayCodec.Write(replay), out var read, out var problem), problem);
        Assert.True(ReplayCheck.Check(read).Verified);
        // Two characters per hash byte keep the claim well-formed; the throws are untouched, so
        // the refusal comes from comparing end states.
        var otherEnd = replay with { Header = replay.Header with { FinalState = new string('0', ReplayLimits.StateHashLength * 2) } };
        Assert.Equal("The recorded attempt ends in another state than it claims.", ReplayCheck.Check(otherEnd).Reason);
    }

    /// <summary>
    /// The replay is fetched before the return disposes the world it was recorded in.
    /// </summary>
    internal static Replay PlayLevel(int level)
    {
        var plans = Autopilot.PlanLevel(level);
        using var host = AutopilotWorld.Start(level);
        var driver = new ThrowDriver(host);
        driver.Run(Autopilot.PlayingLevels(driver, [plans], (_, _) => { }));
        return EngineObject.FindFirstObjectByType<AttemptRecorder>()!.LastReplay()!;
    }
}
