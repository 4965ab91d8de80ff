using Replays;

namespace RopeDelivery;

/// <summary>Replays a recorded attempt headless and compares what happens with what it claims.</summary>
public static class ReplayCheck
{
    public static ReplayVerdict Check(Replay replay) =>
        replay.Header.Build != SimulationBuild.Id
            ? ReplayVerdict.Refused("The replay was played by another build of the game.")
            : ReplayVerdict.Refused("TEMPORARY: the simulation check is being written.");
}
