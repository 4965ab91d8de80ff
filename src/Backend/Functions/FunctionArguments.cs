using System.Text.Json;
using Backend.Api;
using Replays;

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

    /// <summary>The text "A level's sat is credited for its recorded play; this game sent none." that a credit without a replay gets.</summary>
    public const string ReplayRequiredText = "A level's sat is credited for its recorded play; this game sent none.";

    /// <summary>
    /// The largest function call body: the argument of "addPoint" with a replay a little over the largest a replay may
    /// be, so that one is refused for its size by name rather than as a body too large.
    /// </summary>
    public static readonly long MaxCallBodyBytes = Base64Length(ReplayLimits.MaxBytes) + 16 * 1024;

    /// <summary>
    /// The argument {"amount": 1, "replay": "..."} of "addPoint" (the amount stays from the credit without a replay):
    /// the replay's bytes, decoded from standard base64 and at most <see cref="ReplayLimits.MaxBytes"/> long.
    /// </summary>
    public static byte[] Replay(JsonElement? argument)
    {
        if (argument is not { ValueKind: JsonValueKind.Object } value || value.EnumerateObject().Any(p => p.Name is not ("amount" or "replay")))
            throw ApiException.InvalidArgument("The argument must be {\"amount\": 1, \"replay\": \"<the replay as base64>\"}.");
        if (!value.TryGetProperty("amount", out var amount) || amount.ValueKind != JsonValueKind.Number || !amount.TryGetInt32(out var sats) || sats != 1)
            throw ApiException.InvalidArgument("addPoint takes the amount 1: the sat of a won level.");
        if (!value.TryGetProperty("replay", out var replay) || replay.ValueKind == JsonValueKind.Null)
            throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.ReplayRequired, ReplayRequiredText);
        if (replay.ValueKind != JsonValueKind.String)
            throw ApiException.InvalidReplay("The replay must be base64 text.");
        var text = replay.GetString()!;
        var tooLarge = ApiException.InvalidReplay($"The replay is larger than {ReplayLimits.MaxBytes} bytes.", StatusCodes.Status413PayloadTooLarge);
        if (text.Length > Base64Length(ReplayLimits.MaxBytes))
            throw tooLarge;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw ApiException.InvalidReplay("The replay is not base64 text.");
        }
        return bytes.Length <= ReplayLimits.MaxBytes ? bytes : throw tooLarge;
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

    private static long Base64Length(long bytes) => (bytes + 2) / 3 * 4;
}
