using System.Text.Json;
using System.Text.Json.Serialization;

namespace Backend.Client.Models;

public sealed record ExecuteFunctionRequest
{
    public string? FunctionName { get; init; }
    /// <summary>The argument object (any value that serialises to a JSON object), or null for none.</summary>
    public object? FunctionParameter { get; init; }
    /// <summary>Ask the backend to record a player event for this call.</summary>
    public bool GeneratePlayStreamEvent { get; init; }
}

public sealed record ExecuteFunctionResult
{
    public string FunctionName { get; init; } = "";
    public JsonElement FunctionResult { get; init; }

    /// <summary>The function's return value as JSON text, ready to be read into the caller's own record.</summary>
    [JsonIgnore]
    public string FunctionResultJson => FunctionResult.ValueKind == JsonValueKind.Undefined ? "null" : FunctionResult.GetRawText();
}
