using Replays;

namespace RopeDelivery;

/// <summary>
/// Where every ended attempt's replay is also written, when a run is asked to keep them (for checking a batch of
/// plays against the verifier, or for looking into one): a file per attempt named by its level, outcome and identity.
/// </summary>
public static class ReplayArchive
{
    /// <summary>The folder, or null (the default) to keep none; process configuration, set before the first world.</summary>
    public static string? Folder { get; set; }

    /// <summary>Writes <paramref name="replay"/> into the folder, when one is set.</summary>
    public static void Keep(Replay replay)
    {
        if (Folder is null) return;
        var bytes = ReplayCodec.Write(replay);
        var header = replay.Header;
        Directory.CreateDirectory(Folder);
        var name = $"L{header.Level:D3}-{header.Outcome.ToString().ToLowerInvariant()}-{Replay.Identity(bytes)[..16]}.replay";
        File.WriteAllBytes(Path.Combine(Folder, name), bytes);
    }
}
