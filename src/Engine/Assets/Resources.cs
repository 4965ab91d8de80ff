/*
 * Turns JSON files on disk into shared asset objects. LoadAll lists the matching files under a
 * folder and passes each through Load, which answers from a cache keyed by full path or calls Read
 * to parse the file and find its class by reflection. Failures are cached as null, so a bad file
 * is logged once and not retried until the callback registered with StaticState replaces the cache
 * and forgets the root.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The game's resources folder: data assets as files named "*.asset.json", each holding
/// <c>{"type": "ClassName", "value": { ...fields... }}</c>. An asset is read once per run and then
/// shared. A file that cannot be read is logged and skipped.
/// </summary>
public static class Resources
{
    public const string AssetFileSuffix = ".asset.json";

    /// <summary>
    /// Holds null for names that matched no class, so the assembly scan runs once per name. The
    /// reset leaves this table alone.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> TypesByName = new(StringComparer.Ordinal);
    private static Dictionary<string, DataAsset?> s_loaded = new(StringComparer.Ordinal);
    private static string? s_root;

    static Resources()
    {
        StaticState.Register(() =>
        {
            s_loaded = new Dictionary<string, DataAsset?>(StringComparer.Ordinal);
            s_root = null;
        });
    }

    /// <summary>The resources folder; by default "Resources" beside the program.</summary>
    public static string Root
    {
        get => s_root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
        set => s_root = value;
    }

    /// <summary>Every asset of type T (or a subclass) under <paramref name="path"/> and its subfolders, in path order.</summary>
    public static T[] LoadAll<T>(string path = "") where T : DataAsset
    {
        // Made absolute because the result forms the cache keys: the same file reached through ""
        // or through a subfolder shares one entry.
        var folder = Path.GetFullPath(Path.Combine(Root, path));
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*" + AssetFileSuffix, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var results = new List<T>();
        foreach (var file in files)
        {
            // The type is tested only after loading, so a call for one type also reads and caches
            // the folder's assets of other types.
            if (Load(file) is T asset) results.Add(asset);
        }
        return [.. results];
    }

    private static DataAsset? Load(string file)
    {
        if (s_loaded.TryGetValue(file, out var cached)) return cached;
        var asset = Read(file);
        s_loaded[file] = asset;
        return asset;
    }

    private static DataAsset? Read(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            // A root that is not a JSON object makes TryGetProperty throw
            // InvalidOperationException, which the catch below logs.
            if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Log.Error($"Resource '{file}' names no asset type.");
                return null;
            }
            var type = FindAssetType(typeName.GetString()!);
            if (type is null)
            {
                Log.Error($"Resource '{file}' names the unknown asset type '{typeName.GetString()}'.");
                return null;
            }
            // Without "value" the asset keeps its constructor's defaults; an explicit null yields
            // no asset and no log entry.
            var asset = root.TryGetProperty("value", out var value)
                ? (DataAsset?)value.Deserialize(type, JsonRecords.Options)
                : (DataAsset?)Activator.CreateInstance(type);
            // Cuts the 11-character suffix: "Level1.asset.json" is named "Level1".
            if (asset is not null) asset.Name = Path.GetFileName(file)[..^AssetFileSuffix.Length];
            return asset;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Resource '{file}' cannot be read: {exception.Message}");
            return null;
        }
    }

    private static Type? FindAssetType(string name) => TypesByName.GetOrAdd(name, static key =>
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException exception)
            {
                // Some types failed to load; the rest are still searched.
                types = exception.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (!type.IsAbstract && typeof(DataAsset).IsAssignableFrom(type) && (type.Name == key || type.FullName == key)) return type;
            }
        }
        return null;
    });
}
