using System.Text.Json;
using Backend.Api;

namespace Backend.Functions;

/// <summary>Reads and checks the argument objects of the functions.</summary>
internal static class FunctionArguments
{
    private const int MaxTextLength = 2048;

    /// <summary>The argument {"amount": n} with n a 32-bit integer, and nothing else.</summary>
    public static int Amount(JsonElement? argument)
    {
        if (argument is { ValueKind: JsonValueKind.Object } value
            && value.EnumerateObject().Count() == 1
            && value.TryGetProperty("amount", out var amount)
            && amount.ValueKind == JsonValueKind.Number
            && amount.TryGetInt32(out var number))
            return number;
        throw ApiException.InvalidArgument("The argument must be {\"amount\": n} with n a whole number from -2147483648 to 2147483647.");
    }

    /// <summary>Functions without argument accept none, null or an object (whose keys they ignore).</summary>
    public static void None(JsonElement? argument)
    {
        if (argument is { ValueKind: not (JsonValueKind.Object or JsonValueKind.Null) })
            throw ApiException.InvalidArgument("This function takes no argument.");
    }

    /// <summary>An object whose named keys all hold non-empty texts.</summary>
    public static IReadOnlyDictionary<string, string> Texts(JsonElement? argument, params string[] keys)
    {
        if (argument is not { ValueKind: JsonValueKind.Object } value)
            throw ApiException.InvalidArgument($"The argument must be an object with the texts {string.Join(", ", keys)}.");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            if (!value.TryGetProperty(key, out var text) || text.ValueKind != JsonValueKind.String
                || text.GetString() is not { Length: > 0 and <= MaxTextLength } content)
                throw ApiException.InvalidArgument($"The argument needs the text '{key}' (1 to {MaxTextLength} characters).");
            texts[key] = content;
        }
        return texts;
    }
}
