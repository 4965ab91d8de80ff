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

    /// <summary>The current world's library.</summary>
    public static TemplateLibrary Current => World.Current.Templates;

    public void Register(Template template) => _templates[template.Name] = template;

    public Template? Find(string name) => _templates.TryGetValue(name, out var template) ? template : null;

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
        var template = TemplateLibrary.Current.Find(name);
        if (template is null) Log.Error($"No template named '{name}' is registered.");
        return template;
    }

    public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
