using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Templates by name, so that data files (settings, level catalogues) can refer to templates. The game
/// registers its templates at start-up, before it reads data that names them.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    // Names whose absence was already reported where it was found (a damaged data file, say).
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The current world's library.</summary>
    public static TemplateLibrary Current => World.Current.Templates;

    public void Register(Template template) => _templates[template.Name] = template;

    public Template? Find(string name) => _templates.TryGetValue(name, out var template) ? template : null;

    /// <summary>Records that <paramref name="name"/> is missing and that this was already said, so a reference to it is not reported again.</summary>
    public void ReportedMissing(string name) => _reportedMissing.Add(name);

    /// <summary>True when a missing <paramref name="name"/> has been reported already.</summary>
    public bool IsReportedMissing(string name) => _reportedMissing.Contains(name);

    public IEnumerable<string> Names => _templates.Keys;
}

/// <summary>Reads a template reference written as its name; writes a template as its name.</summary>
public sealed class TemplateJsonConverter : JsonConverter<Template>
{
    public override Template? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A template is named by a string.");
        var name = reader.GetString()!;
        var library = TemplateLibrary.Current;
        var template = library.Find(name);
        if (template is null && !library.IsReportedMissing(name))
        {
            Log.Error($"Nothing named '{name}' is registered (is its data file missing?); the reference to it is left empty.");
            library.ReportedMissing(name);
        }
        return template;
    }

    public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
