using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The one JSON setup: flat records with public fields and properties, names exactly as written in
/// the record (case-sensitive), absent keys leaving a member at its default. Reading never throws;
/// malformed text gives a failure with the reason.
/// </summary>
public static class JsonRecords
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record) => TryRead(json, out record, out _);

    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record, out string error)
    {
        record = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"No JSON text to read as {typeof(T).Name}.";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = $"Cannot read {typeof(T).Name} from JSON: {exception.Message}";
            return false;
        }
        if (record is null)
        {
            error = $"The JSON text holds null, not a {typeof(T).Name}.";
            return false;
        }
        error = string.Empty;
        return true;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.General)
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            // A float that became NaN or infinite must not make a save or a request fail.
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
