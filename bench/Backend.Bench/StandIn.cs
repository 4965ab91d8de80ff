namespace Backend.Bench;

/// <summary>
/// The stand-in verifier the bench's servers check replays with: it confirms each at once, so the figures are the
/// server's and the store's, not the replays'. It notes each request in a folder of this run. Each server runs two
/// workers of it, so the workers of four servers do not take the cores the servers are measured on.
/// </summary>
internal static class StandIn
{
    private static readonly Lazy<string> Memory = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("rope-bench-stand-in-").FullName;
        Environment.SetEnvironmentVariable(VerifierStandIn.StandInScript.MemoryVariable, folder);
        return folder;
    });

    /// <summary>The stand-in's assembly beside the bench; asking for it names the stand-in its folder first (through the environment, which the servers' workers inherit).</summary>
    public static string Path
    {
        get
        {
            _ = Memory.Value;
            return System.IO.Path.Combine(AppContext.BaseDirectory, "VerifierStandIn.dll");
        }
    }
}
