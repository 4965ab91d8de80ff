using System.Text.Json;
using System.Text.Json.Serialization;

namespace Backend.Wheel;

/// <summary>One piece of the lucky wheel: what it awards and its threshold on a 0..99 draw.</summary>
internal sealed record WheelPiece(
    [property: JsonPropertyName("rewardCategory")] string RewardCategory,
    [property: JsonPropertyName("rewardAmount")] int RewardAmount,
    [property: JsonPropertyName("rewardChance")] int RewardChance)
{
    public const string Money = "Money";

    public bool IsMoney => RewardCategory == Money;
}

/// <summary>
/// The lucky wheel's eight pieces, in the order the wheel lays them out, and whether the draw is weighted by the
/// pieces' thresholds. The server reads it from a data file and hands it to the game, so both show the same wheel.
/// </summary>
internal sealed record WheelTable(
    [property: JsonPropertyName("controlResultReward")] bool ControlResultReward,
    [property: JsonPropertyName("pieces")] IReadOnlyList<WheelPiece> Pieces)
{
    public const int PieceCount = 8;

    private static readonly HashSet<string> Categories =
        new(["None", "Gold", "Life", "Energy", "Gem1", "Gem2", "Gem3", "Gem4", WheelPiece.Money], StringComparer.Ordinal);

    /// <summary>The table in <paramref name="path"/>, or the one built into the server when no path is given.</summary>
    public static WheelTable Load(string? path)
    {
        using var stream = path is null
            ? typeof(WheelTable).Assembly.GetManifestResourceStream("Backend.Wheel.WheelPieces.json")!
            : File.OpenRead(path);
        var table = JsonSerializer.Deserialize<WheelTable>(stream) ?? throw Invalid("the file is empty");
        table.Validate();
        return table;
    }

    /// <summary>Refuses a table the wheel cannot show or pay out, naming the fault.</summary>
    public void Validate()
    {
        if (Pieces is not { Count: PieceCount }) throw Invalid($"it needs exactly {PieceCount} pieces");
        foreach (var piece in Pieces)
        {
            if (piece is null || !Categories.Contains(piece.RewardCategory)) throw Invalid($"'{piece?.RewardCategory}' is not a reward category");
            if (piece.RewardAmount < 0) throw Invalid("amounts must not be negative");
        }
    }

    private static ArgumentException Invalid(string reason) => new("Backend setting WheelTablePath: the wheel table is not usable: " + reason + ".");
}
