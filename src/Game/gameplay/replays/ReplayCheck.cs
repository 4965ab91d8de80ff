using Engine;
using Game.Scenes;
using Replays;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// Replays a recorded attempt headless in the game's own simulation (the level loop without menus, sound or rewards)
/// and compares what happens with what the replay claims: the build, the level's spawn (its catalogue entry and what
/// it drew from the ticket's seed), and the end (the step it comes in, win or loss, the state's fingerprint). Only a
/// replay whose every claim holds is verified; a refusal says which claim failed.
/// </summary>
public static class ReplayCheck
{
    /// <summary>
    /// Checks with the checking world's files in <paramref name="dataFolder"/> (a fresh temporary one when null);
    /// <paramref name="watcher"/> sees the checking world's frames, for a test comparing them with the recorded play.
    /// </summary>
    public static ReplayVerdict Check(Replay replay, string? dataFolder = null, IFrameTap? watcher = null)
    {
        var header = replay.Header;
        if (header.Build != SimulationBuild.Id) return ReplayVerdict.Refused("The replay was played by another build of the game.");
        if (header.TickRate != AttemptRecorder.TickRate) return ReplayVerdict.Refused("The replay steps at another rate than the game.");
        if (AttemptPlayback.FindImpossibleInput(replay) is { } impossible) return ReplayVerdict.Refused(impossible);

        var playback = new AttemptPlayback(replay);
        using var host = new HeadlessHost(new WorldOptions
        {
            Identity = GameIdentity.Application,
            Seed = header.Seed,
            ScreenWidth = header.ScreenWidth,
            ScreenHeight = header.ScreenHeight,
            DataFolder = dataFolder,
        }, 1f / AttemptRecorder.TickRate);
        var world = host.World;
        world.InputSource = playback;
        world.AddTap(playback);
        if (watcher is not null) world.AddTap(watcher);
        GameScene.DefineSimulation();
        Preferences.SetInt(StorageManagerBase.HighScoreLevelKey, header.Level);
        if (!world.LoadScene(GameScene.Name)) return ReplayVerdict.Refused("The level loop could not be built.");
        var spawner = EngineObject.FindFirstObjectByType<LevelSpawner>();
        var recorder = EngineObject.FindFirstObjectByType<AttemptRecorder>();
        if (spawner is null || recorder is null) return ReplayVerdict.Refused("The level loop could not be built.");
        var (previousBoxModel, introSkipped) = AttemptPlayback.StartConditions(replay);
        spawner.PrepareAttempt(previousBoxModel, introSkipped);
        recorder.TicketSource = () => (header.AttemptId, header.Seed);

        // Step 0 spawns the level; the rest play the recording until the attempt ends or the replay runs out.
        host.Step();
        if (!recorder.IsRecording) return ReplayVerdict.Refused("The level did not spawn.");
        var spawned = recorder.Attempt;
        if (spawned.Template != header.Template || spawned.BoxModel != header.BoxModel || spawned.ObstaclePattern != header.ObstaclePattern)
            return ReplayVerdict.Refused("The level's spawn differs from what the replay claims (its template, box or obstacles).");
        while (recorder.IsRecording && playback.Tick < header.Ticks) host.Step();
        return Compare(header, recorder);
    }

    private static ReplayVerdict Compare(ReplayHeader header, AttemptRecorder recorder)
    {
        if (recorder.LastReplay() is not { } played)
            return ReplayVerdict.Refused($"The recorded attempt had not ended after its {header.Ticks} steps.");
        var seen = played.Header;
        if (seen.Ticks != header.Ticks) return ReplayVerdict.Refused($"The recorded attempt ends at step {seen.Ticks}, not at step {header.Ticks} as claimed.");
        if (seen.Outcome != header.Outcome) return ReplayVerdict.Refused($"The recorded attempt ends in a {Name(seen.Outcome)}, not a {Name(header.Outcome)} as claimed.");
        if (seen.FinalState != header.FinalState) return ReplayVerdict.Refused("The recorded attempt ends in another state than it claims.");
        return new ReplayVerdict(true, seen.Ticks, seen.FinalState, string.Empty);
    }

    private static string Name(ReplayOutcome outcome) => outcome == ReplayOutcome.Won ? "win" : "loss";
}
