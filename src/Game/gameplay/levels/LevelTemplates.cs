using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The templates the levels share (the rope, the hit sparks, the break debris) and the level templates
/// themselves, one per file under Resources/Levels, registered by the level's name.
/// </summary>
public sealed class LevelTemplates
{
    public const string LevelFolder = "Levels";
    public const string LevelFileSuffix = ".level.json";
    public const string SparksName = "HitSparks";
    public const string BreakName = "BreakDebris";

    private LevelTemplates()
    {
        Rope = RopeTemplate.Create();
        Sparks = Effect(SparksName, ParticlePresets.HitSparks);
        Break = Effect(BreakName, ParticlePresets.BreakDebris);
    }

    public Template Rope { get; }

    public Template Sparks { get; }

    public Template Break { get; }

    /// <summary>Every level's data, in file name order.</summary>
    public IReadOnlyList<LevelData> Levels { get; private set; } = [];

    /// <summary>Registers the shared templates and one template per level file in the current world's library.</summary>
    public static LevelTemplates Register()
    {
        var templates = new LevelTemplates();
        var library = TemplateLibrary.Current;
        library.Register(templates.Rope);
        library.Register(templates.Sparks);
        library.Register(templates.Break);
        var levels = new List<LevelData>();
        foreach (var data in ReadAll())
        {
            library.Register(new Template(data.Name, root => LevelBuilder.Build(root, data, templates)));
            levels.Add(data);
        }
        templates.Levels = levels;
        return templates;
    }

    /// <summary>The level files under the resources folder; a file that cannot be read is logged and skipped.</summary>
    public static IEnumerable<LevelData> ReadAll()
    {
        var folder = Path.Combine(Resources.Root, LevelFolder);
        if (!Directory.Exists(folder)) yield break;
        var files = Directory.GetFiles(folder, "*" + LevelFileSuffix);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var data = Read(file);
            if (data is not null) yield return data;
        }
    }

    private static LevelData? Read(string file)
    {
        try
        {
            var data = System.Text.Json.JsonSerializer.Deserialize<LevelData>(File.ReadAllText(file), JsonRecords.Options);
            if (data is null || string.IsNullOrEmpty(data.Name) || data.Characters.Length == 0)
            {
                Log.Error($"Level file '{file}' names no level or has no characters.");
                return null;
            }
            return data;
        }
        catch (Exception exception) when (exception is IOException or System.Text.Json.JsonException)
        {
            Log.Error($"Level file '{file}' cannot be read: {exception.Message}");
            return null;
        }
    }

    private static Template Effect(string name, Func<ParticleSystem, ParticleSystem> preset) => new(name, root =>
    {
        var effect = preset(root.AddComponent<ParticleSystem>());
        effect.Looping = false;
        Destroy(root, effect);
    });

    // One-shot effects remove themselves once they have played.
    private static void Destroy(GameObject root, ParticleSystem effect) => root.AddComponent<SelfDestruct>().Seconds = effect.Duration + 2f;
}
