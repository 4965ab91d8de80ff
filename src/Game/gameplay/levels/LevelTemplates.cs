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

    /// <summary>
    /// Registers the shared templates and one template per level of <paramref name="files"/> in the current
    /// world's library; the levels whose files were damaged are reported missing there.
    /// </summary>
    public static void Register(LevelFiles files)
    {
        var templates = new LevelTemplates();
        var library = TemplateLibrary.Current;
        library.Register(templates.Rope);
        library.Register(templates.Sparks);
        library.Register(templates.Break);
        foreach (var data in files.Levels) library.Register(new Template(data.Name, root => LevelBuilder.Build(root, data, templates)));
        foreach (var name in files.Skipped) library.ReportedMissing(name);
    }

    /// <summary>
    /// The level files under the resources folder. A file that cannot be read or that lacks what every
    /// level needs is reported in one line and skipped; <paramref name="skipped"/> is told its level's name.
    /// </summary>
    public static IEnumerable<LevelData> ReadAll(Action<string>? skipped = null)
    {
        var folder = Path.Combine(Resources.Root, LevelFolder);
        if (!Directory.Exists(folder)) yield break;
        var files = Directory.GetFiles(folder, "*" + LevelFileSuffix);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var data = Read(file, out var damage);
            if (data is not null)
            {
                yield return data;
                continue;
            }
            Log.Error($"Level file '{file}' is damaged ({damage}); that level is skipped.");
            skipped?.Invoke(Path.GetFileName(file)[..^LevelFileSuffix.Length]);
        }
    }

    private static LevelData? Read(string file, out string damage)
    {
        try
        {
            var data = System.Text.Json.JsonSerializer.Deserialize<LevelData>(File.ReadAllText(file), JsonRecords.Options);
            damage = data is null ? "it holds no level" : Lacks(data) ?? "";
            return damage.Length == 0 ? data : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            damage = exception.Message;
            return null;
        }
    }

    // What a level cannot be built without: a name, a first pair of hands, a customer, and lists (empty
    // ones are fine) where a file wrote null.
    private static string? Lacks(LevelData data)
    {
        if (string.IsNullOrEmpty(data.Name)) return "it names no level";
        if (data.Characters is not { Length: > 0 } || data.Characters.Any(character => character is null)) return "it has no characters";
        if (data.Customer is null) return "it has no customer";
        if (data.Camera is null) return "it has no camera heights";
        object?[] lists = [data.Floors, data.Ledges, data.LoseZones, data.Obstacles, data.Pipes, data.HitEffects];
        if (lists.Any(list => list is null)) return "one of its lists is null";
        IEnumerable<object?> entries = [.. data.Floors, .. data.Ledges, .. data.LoseZones, .. data.Obstacles, .. data.Pipes, .. data.HitEffects];
        return entries.Any(entry => entry is null) ? "one of its entries is null" : null;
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

/// <summary>
/// The level files as read, and the names of the levels whose files were damaged. Reading touches no world,
/// so it may run on any thread.
/// </summary>
public sealed record LevelFiles(IReadOnlyList<LevelData> Levels, IReadOnlyList<string> Skipped)
{
    public static LevelFiles Read()
    {
        var skipped = new List<string>();
        var levels = LevelTemplates.ReadAll(skipped.Add).ToList();
        return new LevelFiles(levels, skipped);
    }
}

/// <summary>
/// The level templates of one world, read on a worker from creation on and registered in the world's library
/// once, on the main thread, by the first call of <see cref="RegisterNow"/>.
/// </summary>
public sealed class LevelRegistration
{
    private readonly Task<LevelFiles> _reading = Task.Run(LevelFiles.Read);
    private bool _registered;

    /// <summary>Registers the templates unless done already, waiting for the read if it has not ended.</summary>
    public void RegisterNow()
    {
        if (_registered) return;
        _registered = true;
        LevelTemplates.Register(_reading.GetAwaiter().GetResult());
    }
}
