namespace Replays;

/// <summary>How the recorded attempt ended, as the player's game saw it.</summary>
public enum ReplayOutcome : byte
{
    Won = 1,
    Lost = 2,
}
