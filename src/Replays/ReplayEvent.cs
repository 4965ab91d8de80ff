namespace Replays;

/// <summary>
/// One input of a recorded attempt: from the start of step <paramref name="Tick"/> (0 is the spawn's step) the input
/// named by <paramref name="Kind"/> holds the values <paramref name="X"/> and <paramref name="Y"/>. The format keeps
/// kinds as numbers; which kinds exist and what their values mean belongs to the recorder and its player.
/// </summary>
public readonly record struct ReplayEvent(int Tick, byte Kind, float X, float Y);
