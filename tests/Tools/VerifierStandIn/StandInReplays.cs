using Replays;

namespace VerifierStandIn;

/// <summary>Replays for the stand-in, as the game records them under an attempt ticket: the first input's kind is what the stand-in does.</summary>
public static class StandInReplays
{
    /// <summary>The replays' step rate: a replay of <c>ticks</c> steps took ticks / 60 s to play.</summary>
    public const int TickRate = 60;

    /// <summary>A replay of <paramref name="level"/> under the ticket that took <paramref name="ticks"/> steps; the other claims as given.</summary>
    public static byte[] Write(string ticketId, int ticketSeed, int level, Act act = Act.Confirm, int ticks = 600, ReplayOutcome outcome = ReplayOutcome.Won,
        string build = StandInScript.Build, int? seed = null, int inputs = 1) =>
        ReplayCodec.Write(new Replay(
            new ReplayHeader(build, ticketId, seed ?? ticketSeed, level, level % 10, 1, 2, 540, 960, TickRate, ticks, outcome,
                Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(ticketId)))),
            [.. Enumerable.Range(0, inputs).Select(i => new ReplayEvent(Math.Min(i, ticks - 1), i == 0 ? (byte)act : (byte)7, i, -i))]));
}
