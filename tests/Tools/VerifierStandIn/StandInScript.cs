using Replays;

namespace VerifierStandIn;

/// <summary>What the stand-in does with a replay: a test writes it as the kind of the replay's first input.</summary>
public enum Act : byte
{
    /// <summary>Verified, with the ticks and final state the replay claims (also a replay without inputs).</summary>
    Confirm = 0,

    /// <summary>Refused with <see cref="StandInScript.Refusal"/>.</summary>
    Refuse = 1,

    /// <summary>Verified, but with another final state than the replay claims.</summary>
    EndElsewhere = 2,

    /// <summary>The worker ends without an answer the first time it sees the replay; confirmed after that.</summary>
    CrashFirst = 3,

    /// <summary>The worker says nothing more the first time it sees the replay; confirmed after that.</summary>
    HangFirst = 4,

    /// <summary>The worker ends without an answer every time.</summary>
    CrashAlways = 5,

    /// <summary>Confirmed after a tenth of a second, as the check of a long level keeps a worker busy.</summary>
    Slow = 6,
}

/// <summary>
/// The stand-in verifier's script and memory: its build, what it does with each replay, and where it notes each replay
/// it was asked about (a file per replay identity, a line per request), so its acts can depend on what came before, in
/// whichever worker process, and a test can count the requests.
/// </summary>
public static class StandInScript
{
    /// <summary>The build the stand-in announces: replays for it carry this.</summary>
    public const string Build = "5a17d1e5000000000000000000000000000000000000000000000000000000ff";

    /// <summary>The environment variable naming the folder the stand-in notes requests in.</summary>
    public const string MemoryVariable = "ROPE_VERIFIER_STAND_IN_MEMORY";

    public const string Refusal = "The stand-in was told to refuse this replay.";

    public static Act ActOf(Replay replay) => replay.Events.Count > 0 ? (Act)replay.Events[0].Kind : Act.Confirm;

    /// <summary>How many times workers were asked about the replay of <paramref name="identity"/>, in the folder <paramref name="memory"/>.</summary>
    public static int Requests(string memory, string identity)
    {
        var path = Path.Combine(memory, identity + ".seen");
        return File.Exists(path) ? File.ReadAllLines(path).Length : 0;
    }

    /// <summary>Notes one request for the replay; answers whether it had been asked about before.</summary>
    public static bool Note(string memory, string identity)
    {
        var seenBefore = Requests(memory, identity) > 0;
        Directory.CreateDirectory(memory);
        File.AppendAllText(Path.Combine(memory, identity + ".seen"), Environment.ProcessId + "\n");
        return seenBefore;
    }
}
