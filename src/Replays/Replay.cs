using System.Security.Cryptography;

namespace Replays;

/// <summary>A recorded level attempt: its claims and its inputs in step order.</summary>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayEvent> Events)
{
    /// <summary>
    /// The replay's identity: the SHA-256 of its encoded bytes as lower-case hex. The same recording sent twice has
    /// the same identity, so a credit keyed by it is made once.
    /// </summary>
    public static string Identity(ReadOnlySpan<byte> encoded) => Convert.ToHexStringLower(SHA256.HashData(encoded));
}
