using System.Security.Cryptography;
using System.Text;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The identity of the simulation that plays a level: the assemblies that step it (the engine, its physics library,
/// the game, the replay format) by their module version, and the data files that shape a level (the levels and the
/// settings) by their content. Two programs with the same identity play a recorded attempt the same way; a replay of
/// any other identity is not checked but refused.
/// </summary>
public static class SimulationBuild
{
    private static readonly Lazy<string> s_id = new(Compute);

    /// <summary>The identity as 64 lower-case hex digits.</summary>
    public static string Id => s_id.Value;

    private static string Compute()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(Jitter2.World).Assembly, typeof(SimulationBuild).Assembly, typeof(Replays.Replay).Assembly })
        {
            hash.AppendData(Encoding.UTF8.GetBytes(assembly.GetName().Name + "\n"));
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }
        foreach (var folder in new[] { LevelTemplates.LevelFolder, "Settings" })
        {
            var path = Path.Combine(Resources.Root, folder);
            if (!Directory.Exists(path)) continue;
            foreach (var file in Directory.GetFiles(path, "*.json").Order(StringComparer.Ordinal))
            {
                hash.AppendData(Encoding.UTF8.GetBytes(folder + "/" + Path.GetFileName(file) + "\n"));
                hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
